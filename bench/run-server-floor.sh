#!/usr/bin/env bash
# Measures the content server against its floor (bench/Quarterturn.ServerFloor, a bare Kestrel minimal API
# answering the same routes with fixed bytes from memory), interleaved: in every round the load tool
# (bench/Quarterturn.ServerLoad) runs its sign-in, title-data and download phases against each server
# build named, then against the floor, with the same clients and phase lengths. Prints the medians over
# the rounds and the ratios to the floor: rate (server / floor, 1 is the floor's speed) and p99
# (server / floor, 1 is the floor's latency).
#
#   bench/run-server-floor.sh [--rounds R] [--seconds S] [--clients C] [--postgres CONNECTION]
#                             [--server NAME=path/quarterturn-server.dll ...] [--no-build]
#
# Without --server it measures this checkout's Release build. Several --server options run one after the
# other inside every round (for before/after figures on a shared machine). With --postgres the servers
# are measured on PostgreSQL too (the floor has no database; its figures are the same for both).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds=3
seconds=5
clients=32
postgres=""
build=1
servers=()
while [ $# -gt 0 ]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --seconds) seconds="$2"; shift 2 ;;
        --clients) clients="$2"; shift 2 ;;
        --postgres) postgres="$2"; shift 2 ;;
        --server) servers+=("$2"); shift 2 ;;
        --no-build) build=0; shift ;;
        *) echo "run-server-floor.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
load="$root/bench/Quarterturn.ServerLoad/bin/Release/net10.0/Quarterturn.ServerLoad.dll"
floor="$root/bench/Quarterturn.ServerFloor/bin/Release/net10.0/quarterturn-server-floor.dll"
[ ${#servers[@]} -gt 0 ] || servers=("server=$root/bench/Quarterturn.ServerLoad/bin/Release/net10.0/quarterturn-server.dll")
if [ "$build" = 1 ]; then
    dotnet build "$root/bench/Quarterturn.ServerLoad" -c Release -v q -nologo >/dev/null
    dotnet build "$root/bench/Quarterturn.ServerFloor" -c Release -v q -nologo >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
results="$work/results"
: >"$results"
common=(--seconds "$seconds" --clients "$clients" --max-requests 2000000)
pg=()
[ -n "$postgres" ] && pg=(--postgres "$postgres")

# One run of the load tool; its "result:" lines go to the results, tagged with the build's name.
measure() {
    local name="$1"; shift
    local out="$work/run.txt"
    if ! dotnet "$load" "${common[@]}" "$@" >"$out" 2>&1; then
        echo "run-server-floor.sh: the run of $name failed:" >&2
        cat "$out" >&2
        exit 1
    fi
    sed -n "s/^result: /$name /p" "$out" >>"$results"
}

for round in $(seq 1 "$rounds"); do
    for s in "${servers[@]}"; do
        measure "${s%%=*}" --server "${s#*=}" "${pg[@]}"
    done
    measure floor --floor "$floor"
    echo "round $round of $rounds done" >&2
done

# Lines: build database call rate p50 p99 errors
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
col() { awk -v b="$1" -v d="$2" -v c="$3" -v k="$4" '$1 == b && $2 == d && $3 == c { print $k }' "$results" | median; }
echo "medians of $rounds interleaved rounds, $clients clients, phases of $seconds s; $(nproc) cores; the machine may be shared"
printf '| %-10s | %-10s | %-10s | %10s | %8s | %8s | %11s | %10s | %10s | %9s |\n' build database call "per second" "p50 ms" "p99 ms" "floor /s" "floor p99" "rate ratio" "p99 ratio"
printf '| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |\n'
for call in sign-in title_data download; do
    frate="$(col floor floor "$call" 4)"; fp99="$(col floor floor "$call" 6)"
    for s in "${servers[@]}"; do
        name="${s%%=*}"
        for db in SQLite PostgreSQL; do
            rate="$(col "$name" "$db" "$call" 4)"
            [ "$rate" = nan ] && continue
            p50="$(col "$name" "$db" "$call" 5)"; p99="$(col "$name" "$db" "$call" 6)"
            awk -v n="$name" -v d="$db" -v c="${call//_/ }" -v r="$rate" -v p50="$p50" -v p99="$p99" -v fr="$frate" -v fp="$fp99" \
                'BEGIN { printf "| %-10s | %-10s | %-10s | %10.0f | %8.2f | %8.2f | %11.0f | %10.2f | %9.2fx | %8.2fx |\n", n, d, c, r, p50, p99, fr, fp, r / fr, p99 / fp }'
        done
    done
done
errors="$(awk '$7 != 0 { e += $7 } END { print e + 0 }' "$results")"
[ "$errors" = 0 ] || echo "requests that failed, all runs together: $errors"
