#!/usr/bin/env bash
# The big moves of the house clean-up, for a tree where every branch of the round has been merged:
# engine files with one public type each, the physics world in query and contact parts, UI and World
# grouped into folders, the bot and headless runner under Gameplay/Autoplay, and the tests and benchmarks
# under the folder names of the code they exercise. Folder = namespace: moved files take their new
# folder's namespace and every user gets the usings it needs (the unused are trimmed again).
#
# usage: scripts/house-moves.sh [--commit] [--test] [STEP ...]
#   --commit   commit each step that changed something (one commit per move)
#   --test     run every test project after the last step
# Steps, in order: engine-types physics ui world-meta autoplay tests bench (default: all).
# Each step builds the solution before it goes on; running it again changes nothing.
set -euo pipefail
cd "$(git rev-parse --show-toplevel)"

commit=0
test=0
steps=()
for arg in "$@"; do
    case "$arg" in
        --commit) commit=1 ;;
        --test) test=1 ;;
        -*) echo "unknown option $arg" >&2; exit 2 ;;
        *) steps+=("$arg") ;;
    esac
done
[ ${#steps[@]} -gt 0 ] || steps=(engine-types physics ui world-meta autoplay tests bench)

declare -A message=(
    [engine-types]="Engine: one public type per file for input, renderers, preference stores and rectangles"
    [physics]="Physics: the world is PhysicsWorld, in a part for ray queries and a part for trigger contacts"
    [ui]="UI: grouped into ViewStack, MainMenu, Settings, Dialogs, Hud and Sound, each its own namespace"
    [world-meta]="World: the meta loader, the level table and the speed rows live in World/Meta"
    [autoplay]="Gameplay: the bot and the headless level runner live in Gameplay/Autoplay"
    [tests]="Tests: foldered and named like the code they test"
    [bench]="Benchmarks: foldered like the code they measure"
)

for step in "${steps[@]}"; do
    [ -n "${message[$step]:-}" ] || { echo "unknown step $step" >&2; exit 2; }
    echo "== $step"
    python3 scripts/house/moves.py "$step"
    git add -A src tests bench docs README.md
    if git diff --cached --quiet; then
        echo "   nothing to do"
        continue
    fi
    # Usings that a move made unnecessary go again; only the files this step touched are formatted.
    mapfile -t changed < <(git diff --cached --name-only --diff-filter=AMR -- '*.cs')
    if [ ${#changed[@]} -gt 0 ]; then
        dotnet format style Quarterturn.sln --diagnostics IDE0005 --severity warn --include "${changed[@]}" -v q
        git add -A src tests bench
    fi
    dotnet build Quarterturn.sln -c Release -v q -nologo
    if [ $commit -eq 1 ]; then
        git commit -q -m "${message[$step]}"
        echo "   committed"
    fi
done

# Once every step has run, the architecture notes no longer need to say that the moves are still to come.
if [ ${#steps[@]} -eq 7 ] && grep -q '<!-- before-moves' docs/architecture.md 2>/dev/null; then
    python3 - <<'PY'
import re
p = 'docs/architecture.md'
s = open(p, encoding='utf-8').read()
s = re.sub(r'<!-- before-moves.*?<!-- /before-moves -->\n\n?', '', s, flags=re.S)
open(p, 'w', encoding='utf-8').write(s)
PY
    git add docs/architecture.md
    if [ $commit -eq 1 ]; then
        git commit -q -m "docs/architecture.md: the moves are done"
    fi
fi

if [ $test -eq 1 ]; then
    for project in tests/Quarterturn.Engine.Tests tests/Quarterturn.Game.Tests; do
        dotnet test "$project" -c Release --no-build -v q -nologo
    done
fi
