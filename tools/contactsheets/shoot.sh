#!/usr/bin/env bash
# Pictures of every scene, and of every map at level 1 and level 40 with everything open, at 1280x720 and
# 1920x1080, then one contact sheet per size. Each picture is its own run of the developer build on a fresh
# user folder, so a run never depends on the one before it.
#   tools/contactsheets/shoot.sh [OUT_DIR] [SCENE_OR_MAP ...]     (default /tmp/tavrin-sheets, everything)
# Needs xvfb-run and ImageMagick's montage; builds src/Desktop (Debug) first. JOBS=N runs N at once (default 3).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-/tmp/tavrin-sheets}
shift || true
jobs=${JOBS:-3}
mkdir -p "$out"
dotnet build src/Desktop -c Debug -v q -nologo >/dev/null
exe=src/Desktop/bin/Debug/net10.0/Tavrin.Desktop

scenes=(TavrinLogo GameLogo MainMenu Story SlotMachine WidgetShowcase DataChecker EconomyCalculator)
maps=()
for n in $(seq -w 1 19); do maps+=("Map$n"); done
if [ $# -gt 0 ]; then scenes=(); maps=(); for a in "$@"; do case $a in Map*) maps+=("$a");; *) scenes+=("$a");; esac; done; fi

# One line per picture: size scene level frame
plan=$(mktemp)
for size in 1280x720 1920x1080; do {
  # The start-up scenes as a new player meets them; the others as a player who has opened everything.
  for s in "${scenes[@]}"; do case $s in *Logo) echo "$size $s 0 240";; *) echo "$size $s 40 300";; esac; done
  for m in "${maps[@]}"; do
    echo "$size $m 0 300"        # a new player's first level, with its lesson
    echo "$size $m 1 900"        # level 1 once its first guests are seated
    echo "$size $m 40 560"       # level 40: every station unlocked and upgraded, every seat busy
  done
} >>"$plan"; done

shoot() {
  local size=$1 scene=$2 level=$3 frame=$4
  local name=$scene; [ "$level" != 0 ] && [[ $scene == Map* ]] && name="${scene}_L$level"
  local png="$out/$size/$name.png" user
  mkdir -p "$out/$size"
  user=$(mktemp -d)
  local -a env=(TAVRIN_USER_DATA="$user" TAVRIN_START_SCENE="$scene" TAVRIN_WINDOW_SIZE="$size"
                TAVRIN_SCREENSHOT="$png" TAVRIN_SCREENSHOT_FRAME="$frame")
  [ "$level" != 0 ] && env+=(TAVRIN_START_LEVEL="$level")
  if ! env "${env[@]}" timeout 120 xvfb-run -a -s "-screen 0 ${size}x24 -noreset" "$exe" >"$user/run.txt" 2>&1; then
    echo "FAILED $size $name (log kept in $user)" >&2; return 0
  fi
  rm -rf "$user"
  echo "$size $name"
}
export -f shoot
export out exe
xargs -P "$jobs" -L 1 bash -c 'shoot "$@"' _ <"$plan"
rm -f "$plan"

if command -v montage >/dev/null; then
  for size in 1280x720 1920x1080; do
    [ -d "$out/$size" ] || continue
    montage "$out/$size"/*.png -tile 4x -geometry 480x270+6+6 -title "$size" -pointsize 14 -label '%t' \
      "$out/sheet-$size.png"
  done
  echo "sheets: $out/sheet-1280x720.png $out/sheet-1920x1080.png"
fi
