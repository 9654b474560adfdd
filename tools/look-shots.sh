#!/bin/sh
# Screenshots for the look-and-feel comparison: the firing range, each map's mission and the menu, at 1280x720 and
# 1024x768, each run from a fresh data folder (a first start) with a fixed seed and clock.
# usage: tools/look-shots.sh OUT-DIR [APP-DLL]   (default app: src/Squadfire/bin/Debug/net10.0/Squadfire.dll)
# Then: dotnet run --project tools/Squadfire.ArtTool -- pairs BEFORE-DIR OUT-DIR PAIRS-DIR "BEFORE" "AFTER"
set -eu
out=${1:?usage: tools/look-shots.sh OUT-DIR [APP-DLL]}
app=${2:-src/Squadfire/bin/Debug/net10.0/Squadfire.dll}
seconds=${SHOT_SECONDS:-6}
# SHOT_SCENES picks some of the scenes (default: all six).
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for size in 1280x720 1024x768; do
  w=${size%x*}; h=${size#*x}
  for scene in ${SHOT_SCENES:-FiringRange DockyardM1 GunStrikeM2 BasementM4 HeadquarterM5 Menu_Shooting}; do
    rm -rf "$work/data"
    # A map's first level opens with an intro and, for a first start, the tutorial's hints: skip both to reach the
    # plain play screen.
    case "$scene" in
      *M[0-9]) printf 'wait 1\nclick "Intro Canvas/SkipIntro"\nwait-active "Play Canvas/SkipTutorial"\nclick "Play Canvas/SkipTutorial"\nwait %s\nquit\n' "$seconds" > "$work/skip.txt"
        limit="--script $work/skip.txt" ;;
      *) limit="--seconds $seconds" ;;
    esac
    # shellcheck disable=SC2086
    if xvfb-run -a -s "-screen 0 2600x1500x24" dotnet "$app" --scene "$scene" --width "$w" --height "$h" $limit \
        --seed 7 --clock 2026-12-24T10:00:00 --data-dir "$work/data" --screenshot "$out/$scene-$size.png" > "$work/run.log" 2>&1; then
      echo "$out/$scene-$size.png"
    else
      echo "$scene $size failed:" >&2
      tail -5 "$work/run.log" >&2
    fi
  done
done
