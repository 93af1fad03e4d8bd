#!/usr/bin/env bash
# Measures what the window costs where nothing is played, against a level in play, under one Xvfb with a
# window manager: the whole process's CPU (every thread: the game's, the sound device's and Mesa's
# rasteriser threads) as a share of one core, from /proc/PID/stat over a few seconds in each state.
#   play       an autoplayed made-up level of 1000 pieces
#   menu       a fresh start left on the main menu
#   paused     level 0 started from that menu, then Escape
#   unfocused  the level resumed, then another program's window clicked into (the game pauses itself)
#   minimised  the same minimised
# Prints each state's median over the rounds and its ratio to play.
#
#   bench/run-idle.sh [--rounds R] [--seconds S] [--game NAME=path/quarterturn.dll ...] [--no-build]
#
# Several --game options are run one after the other inside every round (before/after figures).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds=3
seconds=5
build=1
games=()
while [ $# -gt 0 ]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --seconds) seconds="$2"; shift 2 ;;
        --game) games+=("$2"); shift 2 ;;
        --no-build) build=0; shift ;;
        *) echo "run-idle.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
[ ${#games[@]} -gt 0 ] || games=("game=$root/src/Quarterturn.Desktop/bin/Release/net10.0/quarterturn.dll")
if [ "$build" = 1 ]; then
    dotnet build "$root/src/Quarterturn.Desktop" -c Release -v q -nologo >/dev/null
fi

work="$(mktemp -d)"
pids=()
cleanup() {
    for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
    rm -rf "$work"
}
trap cleanup EXIT
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
pids+=($!)
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"
unset WAYLAND_DISPLAY
openbox >/dev/null 2>&1 &
pids+=($!)
xmessage -geometry +0+0 -name quarterturn-other "another program" >/dev/null 2>&1 &
pids+=($!)
sleep 1
ticks="$(getconf CLK_TCK)"
results="$work/results"
: >"$results"

# Per mille of one core the process used over the next $seconds seconds.
cpu() {
    local a b
    a=$(awk '{print $14+$15}' "/proc/$1/stat")
    sleep "$seconds"
    b=$(awk '{print $14+$15}' "/proc/$1/stat")
    echo $(( (b - a) * 1000 / seconds / ticks ))
}
window() { xdotool search --sync --onlyvisible --name '^Quarterturn$' | head -1; }
other() { xdotool search --onlyvisible --classname quarterturn-other | head -1; }

for round in $(seq 1 "$rounds"); do
    for g in "${games[@]}"; do
        name="${g%%=*}"; dll="${g#*=}"
        data="$work/data-$name-$round"
        dotnet "$dll" --data-dir "$data" --autoplay --bench --bench-pieces 1000 --frames 1000000 >/dev/null 2>&1 &
        game=$!
        w=$(window); xdotool windowactivate --sync "$w"; sleep 4
        echo "$name play $(cpu $game)" >>"$results"
        kill "$game"; wait "$game" 2>/dev/null || true
        dotnet "$dll" --data-dir "$data-menu" >/dev/null 2>&1 &
        game=$!
        w=$(window); xdotool windowactivate --sync "$w"; sleep 4
        echo "$name menu $(cpu $game)" >>"$results"
        # A tap starts level 0; Escape pauses it before the runner walks off the path.
        xdotool mousemove --window "$w" 270 600 click 1; sleep 1
        xdotool key --window "$w" Escape; sleep 1.5
        echo "$name paused $(cpu $game)" >>"$results"
        # Back to play (a second of count-in), then another program is clicked into: the game pauses itself.
        xdotool key --window "$w" Escape; sleep 1.2
        xdotool windowactivate --sync "$(other)"; sleep 1.5
        echo "$name unfocused $(cpu $game)" >>"$results"
        xdotool windowminimize --sync "$w"; sleep 1.5
        echo "$name minimised $(cpu $game)" >>"$results"
        kill "$game"; wait "$game" 2>/dev/null || true
    done
done

median() { sort -n | awk '{v[NR]=$1} END {print (NR % 2) ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2}'; }
for g in "${games[@]}"; do
    name="${g%%=*}"
    play=$(awk -v n="$name" '$1==n && $2=="play" {print $3}' "$results" | median)
    for state in play paused unfocused minimised menu; do
        values=$(awk -v n="$name" -v s="$state" '$1==n && $2==s {print $3/10}' "$results" | tr '\n' ' ')
        m=$(awk -v n="$name" -v s="$state" '$1==n && $2==s {print $3}' "$results" | median)
        awk -v n="$name" -v s="$state" -v m="$m" -v p="$play" -v all="$values" \
            'BEGIN {printf "%s %-9s %6.1f %% of a core (%s)  %.2fx play\n", n, s, m/10, all, (p > 0 ? m/p : 0)}'
    done
done
