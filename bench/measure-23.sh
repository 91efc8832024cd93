#!/bin/bash
# Prints the figures of the frame-rate and start-up table in one go, on this checkout:
#   - bench window at 1280x720: each house as it comes and with 200 items, with the floor program and the ratio
#   - the farmhouse at 1920x1080 with its six zombies (difficulty Hard keeps all six)
#   - bench zombies (20 zombies + 200 items, simulation) and bench gameplay (headless allocations)
#   - start-up: process start to the main menu's first frame, on the ReadyToRun publish and on `dotnet run`
#   - a level click from the main menu: click to the house's first frame, that first frame and the one after
# Needs Xvfb (it starts its own on two displays and ends them by their ids). About 8 minutes.
# usage: bench/measure-23.sh [--display N] [--runs N] [--skip-window]
#   --display N: X displays N (1280x720) and N+10 (1920x1080); default 45
#   --runs N:    start-up runs of each kind, medians printed; default 5
set -u
cd "$(dirname "$0")/.."
display=45
runs=5
window=1
while [ $# -gt 0 ]; do
  case "$1" in
    --display) display=$2; shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --skip-window) window=0; shift ;;
    *) echo "usage: $0 [--display N] [--runs N] [--skip-window]" >&2; exit 2 ;;
  esac
done
big=$((display + 10))
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; rm -rf "$work"; }
trap cleanup EXIT

load() { echo "  (load: $(uptime | sed 's/.*load average: //'))"; }
median() { sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
# milliseconds of the day from a log line's timestamp (2027-01-03T21:09:07.826Z ...)
stamp() { sed -E 's/^[0-9-]+T([0-9]+):([0-9]+):([0-9]+)\.([0-9]+)Z.*/\1 \2 \3 \4/' | awk '{print (($1*60+$2)*60+$3)*1000+$4}'; }

echo "== building (Release) and publishing (ReadyToRun, linux-x64)"
dotnet build src/App -c Release -nologo -v quiet >"$work/build.txt" 2>&1 || { cat "$work/build.txt"; exit 1; }
dotnet build bench/Homestead.Bench -c Release -nologo -v quiet >>"$work/build.txt" 2>&1 || { cat "$work/build.txt"; exit 1; }
dotnet publish src/App -c Release -r linux-x64 -o "$work/publish" -nologo -v quiet >>"$work/build.txt" 2>&1 || { cat "$work/build.txt"; exit 1; }

Xvfb ":$display" -screen 0 1280x720x24 >/dev/null 2>&1 & pids+=($!)
Xvfb ":$big" -screen 0 1920x1080x24 >/dev/null 2>&1 & pids+=($!)
sleep 1

# a profile past the first start's age and consent gate, with the welcome coins collected
profile="$work/profile"
mkdir -p "$profile"
dotnet src/App/bin/Release/net10.0/Homestead.dll --headless --data-dir "$profile" --ad-fill 0 --input-script scripts/menu-to-level1.txt >/dev/null 2>&1
rm -f "$profile"/homestead.log* "$profile/last-session.txt"
printf 'wait scene MainMenu\n+3 quit\n' >"$work/menu.txt"
for lv in 0 1 2; do printf 'wait scene MainMenu\n+20 click LevelButton%s\nwait scene _House_Gameplay\n+5 quit\n' "$lv" >"$work/house$lv.txt"; done

# one run on a copy of the profile; the log is left in $work/last.log
play() {
  local script=$1; shift
  local d; d=$(mktemp -d -p "$work")
  cp "$profile"/prefs.db "$profile"/prefs.key "$profile"/ads.json "$d"/
  local t0; t0=$(date +%s%N)
  DISPLAY=":$display" "$@" --data-dir "$d" --ad-fill 0 --seed 7 --input-script "$script" >/dev/null 2>&1
  echo $((($(date +%s%N) - t0) / 1000000)) >"$work/last.wall"
  cp "$d/homestead.log" "$work/last.log"
  rm -rf "$d"
}

echo "== start-up: process start to the main menu's first frame, from the game's log (ms; median of $runs, then all);"
echo "   wall: the whole command, to quitting three frames later"
for kind in publish run; do
  : >"$work/menu-$kind"; : >"$work/wall-$kind"
  for i in $(seq "$runs"); do
    if [ $kind = publish ]; then play "$work/menu.txt" "$work/publish/Homestead"
    else play "$work/menu.txt" dotnet run --project src/App -c Release --no-build --; fi
    grep -m1 '^2.*first frame of MainMenu' "$work/last.log" | sed -E 's/.* ([0-9]+) ms after start.*/\1/' >>"$work/menu-$kind"
    cat "$work/last.wall" >>"$work/wall-$kind"
  done
  label=$([ $kind = publish ] && echo "ReadyToRun publish" || echo "dotnet run        ")
  echo "  $label: median $(median <"$work/menu-$kind") ms (runs: $(tr '\n' ' ' <"$work/menu-$kind")); wall median $(median <"$work/wall-$kind") ms"
done
load

echo "== a level click from the main menu (ReadyToRun publish; ms; medians of $runs)"
echo "  house  click-to-house  first-frame  second-frame"
for lv in 0 1 2; do
  : >"$work/click$lv"; : >"$work/first$lv"; : >"$work/second$lv"
  for i in $(seq "$runs"); do
    play "$work/house$lv.txt" "$work/publish/Homestead"
    clicked=$(grep -m1 '^2.*INFO loading _House_Gameplay' "$work/last.log" | stamp)
    shown=$(grep -m1 '^2.*first frame of _House_Gameplay' "$work/last.log" | stamp)
    [ -n "$clicked" ] && [ -n "$shown" ] && echo $((shown - clicked)) >>"$work/click$lv"
    grep '^2.*first frame of _House_Gameplay' "$work/last.log" | grep -m1 -o 'frame of _House_Gameplay: [0-9]*' | grep -o '[0-9]*$' >>"$work/first$lv"
    grep '^2.*second frame of _House_Gameplay' "$work/last.log" | grep -m1 -o 'frame of _House_Gameplay: [0-9]*' | grep -o '[0-9]*$' >>"$work/second$lv"
  done
  echo "  $lv      $(median <"$work/click$lv")            $(median <"$work/first$lv")          $(median <"$work/second$lv")"
done
load

bench() { dotnet bench/Homestead.Bench/bin/Release/net10.0/Homestead.Bench.dll "$@"; }
if [ $window = 1 ]; then
  echo "== bench window, 1280x720 (the floor program and the game's share of its FPS at the right)"
  load; DISPLAY=":$display" bench window 2>&1 | sed 's/^/  /'; load
  echo "== bench window, the farmhouse at 1920x1080 with six zombies"
  DISPLAY=":$big" bench window --level 2 --size 1920x1080 --difficulty hard 2>&1 | sed 's/^/  /'; load
fi
echo "== bench zombies"
bench zombies 2>&1 | grep 'zombies (game)' | sed 's/^/  /'; load
echo "== bench gameplay (headless play, bytes a frame)"
bench gameplay 2>&1 | sed 's/^/  /'; load
