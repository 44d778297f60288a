#!/usr/bin/env bash
# Reruns every content generator into a throw-away copy of the tree and fails when what they write differs
# from the committed files, or when a file under content/ is written by no generator and is not listed in
# tools/hand-written.txt. The real checkout is never written.
# Usage: tools/check-generated.sh        (from anywhere; needs python3, dotnet and ImageMagick's convert)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"

# ---- the generators -------------------------------------------------------------------------------------
# One line each: "lane | command run from the tree's root". Each lane runs in a copy of its own, side by side
# with the others, so every generator reads the committed files; the commands of one lane run in the order given.
GENERATORS=(
    "scripts  | python3 tools/kitchen/generate.py"
    "scripts  | python3 tools/goals/generate.py"
    "scripts  | python3 tools/minigame/generate.py"
    "scripts  | python3 tools/wheel/generate.py"
    "scripts  | python3 tools/worldmap/generate.py"
    "scripts  | python3 tools/campaigns/generate.py"
    "scripts  | python3 tools/players/generate.py"
    "scripts  | python3 tools/rewards/generate.py"
    "scripts  | python3 tools/story/generate.py"
    "scripts  | python3 tools/devscenes/make_scenes.py"
    "scripts  | python3 tools/shop/generate.py"
    "scripts  | tools/campaigns/make-pictures.sh"
    "tables   | dotnet run tools/GenerateTables.cs"
    "sounds   | dotnet run --project tools/SoundGen -- content/sounds"
    "painter  | dotnet run --project tools/painter -c Release -- dishes ."
    "painter  | dotnet run --project tools/painter -c Release -- rooms ."
    "bundles  | dotnet run --project tools/mapbundles"
)
# Left out, with why. Their files are committed as they wrote them and listed in tools/hand-written.txt's
# "made by a tool the check does not run" block:
#   tools/emoji/fetch-emoji.sh  downloads its pictures from npm (CI has no network to rely on); its pictures
#                               feed the painter and the campaign pictures, which are checked.
#   tools/story/voices.py       speaks with the installed espeak-ng, whose voice data changes the bytes.
#   tools/cjkfont/subset.py     cuts Debian's Noto CJK fonts with fontTools; both versions change the bytes.

for tool in python3 dotnet convert git tar; do
    command -v "$tool" >/dev/null 2>&1 || { echo "check-generated: needs $tool on the PATH" >&2; exit 1; }
done

# ---- the copies -----------------------------------------------------------------------------------------
work="$(mktemp -d)"
# CHECK_GENERATED_KEEP=1 keeps the copies for a look (their folder is printed).
if [ "${CHECK_GENERATED_KEEP:-}" = 1 ]; then echo "check-generated: the copies stay in $work" >&2; else trap 'rm -rf "$work"' EXIT; fi

trim() { local s="$1"; s="${s#"${s%%[![:space:]]*}"}"; echo "${s%"${s##*[![:space:]]}"}"; }

# Every file of the checkout as it stands, committed or not yet (so an uncommitted hand edit is caught too);
# what git ignores (builds, caches) stays out.
files() { (cd "$repo" && git ls-files --cached --others --exclude-standard "$@"); }
(cd "$repo" && files -z | while IFS= read -r -d '' f; do if [ -e "$f" ]; then printf '%s\0' "$f"; fi; done \
    | tar --null -T - -cf "$work/tree.tar")

lanes=()
for line in "${GENERATORS[@]}"; do
    lane="$(trim "${line%%|*}")"
    [[ " ${lanes[*]-} " == *" $lane "* ]] || lanes+=("$lane")
done

# Runs one lane's commands in its own copy and notes which content files each command wrote.
run_lane() {
    local lane="$1" copy="$work/$1" line cmd start=$SECONDS
    mkdir "$copy" && tar -xf "$work/tree.tar" -C "$copy"
    # Every content file starts old, so the ones a command writes are the ones newer than its stamp.
    find "$copy/content" -type f -exec touch -d '2000-01-01 00:00:00' {} +
    for line in "${GENERATORS[@]}"; do
        [ "$(trim "${line%%|*}")" = "$lane" ] || continue
        cmd="$(trim "${line#*|}")"
        touch "$work/$lane.stamp"
        if ! (cd "$copy" && eval "$cmd") >"$work/$lane.log" 2>&1; then
            echo "check-generated: '$cmd' failed; its output:" >&2
            tail -n 30 "$work/$lane.log" >&2
            return 1
        fi
        (cd "$copy" && find content -type f -newer "$work/$lane.stamp") | sed "s|^|$lane\t$cmd\t|" >>"$work/written.tsv"
    done
    echo "check-generated: $lane: $((SECONDS - start)) s"
    # A file of the checkout the lane removed.
    files content | while IFS= read -r f; do
        if [ -e "$repo/$f" ] && [ ! -e "$copy/$f" ]; then printf '%s\t%s\n' "$f" "$lane" >>"$work/removed.tsv"; fi
    done
    return 0
}

: >"$work/written.tsv"; : >"$work/removed.tsv"
# dotnet keeps the build of a one-file tool per path in the user's data folder: keep the copies' builds here.
export XDG_DATA_HOME="$work/data"; mkdir -p "$XDG_DATA_HOME"
pids=()
for lane in "${lanes[@]}"; do run_lane "$lane" & pids+=($!); done
failed=0
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
[ "$failed" = 0 ] || { echo "check-generated: a generator failed (above)" >&2; exit 1; }

# ---- what differs ---------------------------------------------------------------------------------------
status=0
# Per lane and file, the last command that wrote it.
differs="$(awk -F'\t' '{ last[$1 FS $3] = $0 } END { for (k in last) print last[k] }' "$work/written.tsv" | sort -t$'\t' -k3,3 \
    | while IFS=$'\t' read -r lane cmd f; do
        if ! cmp -s "$work/$lane/$f" "$repo/$f"; then printf '  %s   -> rerun: %s\n' "$f" "$cmd"; fi
    done)"
if [ -n "$differs" ] || [ -s "$work/removed.tsv" ]; then
    echo "check-generated: these committed files differ from what their generators write now:" >&2
    [ -n "$differs" ] && echo "$differs" >&2
    while IFS=$'\t' read -r f lane; do echo "  $f   -> removed by the '$lane' lane's generators" >&2; done <"$work/removed.tsv"
    echo "Rerun the named generator and commit what it writes; a change goes into the generator or its sources," >&2
    echo "never into its output by hand." >&2
    status=1
fi

# ---- files no generator writes --------------------------------------------------------------------------
patterns=()
while IFS= read -r line; do
    line="$(trim "${line%%#*}")"
    if [ -n "$line" ]; then patterns+=("$line"); fi
done <"$repo/tools/hand-written.txt"
# The emoji pictures: the files the emoji list names.
while IFS=$'\t' read -r name file _; do
    if [ -n "${name%%#*}" ] && [ -n "$file" ]; then patterns+=("content/sprites/$file"); fi
done <"$repo/tools/emoji/chosen.tsv"
cut -f3 "$work/written.tsv" | sort -u >"$work/written.txt"
orphans=()
while IFS= read -r f; do
    [ -e "$repo/$f" ] || continue
    listed=0
    for p in "${patterns[@]}"; do
        # shellcheck disable=SC2053  # the pattern is a glob on purpose
        [[ "$f" == $p ]] && { listed=1; break; }
    done
    [ "$listed" = 1 ] || orphans+=("$f")
done < <(files content | sort -u | comm -23 - "$work/written.txt")
if [ "${#orphans[@]}" -gt 0 ]; then
    echo "check-generated: no generator writes these files and tools/hand-written.txt does not list them:" >&2
    printf '  %s\n' "${orphans[@]}" >&2
    echo "Give each a generator, or list it in tools/hand-written.txt with why it is written by hand." >&2
    status=1
fi

if [ "$status" = 0 ]; then echo "check-generated: every generator reproduces the committed files"; fi
exit "$status"
