#!/usr/bin/env bash
# Measures the game's window against the plain-Raylib floor (bench/Quarterturn.Floor), interleaved under
# one Xvfb: for each level length and each round, the game plays a made-up level of that many pieces with
# --bench, then the floor draws per frame what the game drew, kind by kind (the medians of its sky draws,
# mesh draws, blended world quads and UI quads), then the bare window draws nothing. Prints the medians
# over the rounds and the game/floor ratios.
#
#   bench/run-floor.sh [--rounds R] [--frames F] [--pieces "4 30 1000"] [--game NAME=path/quarterturn.dll ...]
#                      [--floor path/Quarterturn.Floor.dll] [--no-build] [--triangles]
#
# Without --game it measures this checkout's Release build. Several --game options are run one after the
# other inside every round (for before/after figures on a shared machine). With --triangles the floor's
# meshes are spheres cut so that together they have as many triangles as the game's meshes had (the game's
# median), so that the comparison holds the scene's detail fixed as well as its draw counts.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds=3
frames=900
pieces="4 30 1000"
build=1
triangles=0
games=()
floor="$root/bench/Quarterturn.Floor/bin/Release/net10.0/Quarterturn.Floor.dll"
while [ $# -gt 0 ]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --pieces) pieces="$2"; shift 2 ;;
        --game) games+=("$2"); shift 2 ;;
        --floor) floor="$2"; shift 2 ;;
        --no-build) build=0; shift ;;
        --triangles) triangles=1; shift ;;
        *) echo "run-floor.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
[ ${#games[@]} -gt 0 ] || games=("game=$root/src/Quarterturn.Desktop/bin/Release/net10.0/quarterturn.dll")

if [ -z "${RUN_FLOOR_INNER:-}" ]; then
    if [ "$build" = 1 ]; then
        dotnet build "$root/Quarterturn.sln" -c Release -v q -nologo >/dev/null
    fi
    args=(--rounds "$rounds" --frames "$frames" --pieces "$pieces" --floor "$floor" --no-build)
    [ "$triangles" = 1 ] && args+=(--triangles)
    for g in "${games[@]}"; do args+=(--game "$g"); done
    RUN_FLOOR_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "${args[@]}"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
results="$work/results"
: >"$results"
field() { sed -n "s/^bench: $1 \([0-9.]*\).*/\1/p" "$2" | head -1; }
# A count of the "bench: sky draws per frame ..." line: kind WORD FILE (an older game without it counts 0).
kind() { sed -n "s/^bench: sky draws per frame.*$1 \([0-9]*\).*/\1/p" "$2" | head -1 | grep . || echo 0; }

for round in $(seq 1 "$rounds"); do
    for n in $pieces; do
        for g in "${games[@]}"; do
            name="${g%%=*}"; dll="${g#*=}"
            out="$work/$name-$n-$round.txt"
            dotnet "$dll" --data-dir "$work/data-$name-$n-$round" --frames "$frames" --autoplay --bench --bench-pieces "$n" --seed 1 >"$out"
            draws="$(field 'mesh draws per frame median' "$out")"
            sky="$(kind median "$out")"; world="$(kind 'world quads' "$out")"; ui="$(kind 'ui quads' "$out")"
            tris="$(kind 'mesh triangles' "$out")"
            if [ "$triangles" = 1 ]; then tri_args=(--triangles "$tris"); else tri_args=(); fi
            dotnet "$floor" --meshes "$draws" "${tri_args[@]}" --sky "$sky" --world-quads "$world" --ui-quads "$ui" --frames "$frames" >"$out.floor"
            echo "$name $n $round $(field 'cpu per frame median' "$out") $draws $(field 'cpu per frame median' "$out.floor") $(field 'process start to first frame' "$out") $(field 'peak resident memory' "$out") $sky/$world/$ui" >>"$results"
        done
    done
    dotnet "$floor" --bare --frames "$frames" >"$work/bare-$round.txt"
    echo "bare - $round $(field 'cpu per frame median' "$work/bare-$round.txt") 0 0 $(field 'process start to first frame' "$work/bare-$round.txt") $(field 'peak resident memory' "$work/bare-$round.txt")" >>"$results"
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
col() { awk -v n="$1" -v p="$2" -v c="$3" '$1 == n && $2 == p { print $c }' "$results" | median; }
bare_cpu="$(col bare - 4)"; bare_start="$(col bare - 7)"; bare_rss="$(col bare - 8)"
echo "medians of $rounds interleaved rounds, $frames frames each, one Xvfb; the machine may be shared"
echo "bare window: cpu per frame $bare_cpu ms, process start to first frame $bare_start ms, peak resident $bare_rss MB"
printf '%-8s %7s %11s %9s %13s %12s %10s %15s %10s  %s\n' game pieces "game cpu" draws "floor cpu" game/floor "start ms" "start - bare" "peak MB" "sky/world quads/ui quads" >&1
for n in $pieces; do
    for g in "${games[@]}"; do
        name="${g%%=*}"
        cpu="$(col "$name" "$n" 4)"; draws="$(col "$name" "$n" 5)"; fl="$(col "$name" "$n" 6)"
        start="$(col "$name" "$n" 7)"; rss="$(col "$name" "$n" 8)"
        others="$(awk -v n="$name" -v p="$n" '$1 == n && $2 == p { print $9 }' "$results" | sort | uniq -c | sort -rn | head -1 | awk '{ print $2 }')"
        awk -v name="$name" -v n="$n" -v cpu="$cpu" -v d="$draws" -v fl="$fl" -v st="$start" -v bs="$bare_start" -v rss="$rss" -v br="$bare_rss" -v o="$others" \
            'BEGIN { printf "%-8s %7s %8.3f ms %9s %10.3f ms %12.2f %10.0f %12.0f ms %7.1f (+%.0f)  %s\n", name, n, cpu, d, fl, cpu / fl, st, st - bs, rss, rss - br, o }'
    done
done
