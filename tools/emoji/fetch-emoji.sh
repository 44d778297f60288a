#!/usr/bin/env bash
# Makes the emoji pictures listed in chosen.tsv: the Fluent Emoji 3D set (npm package
# @lobehub/fluent-emoji-3d, 256 px WebP) scaled by tools/painter to the size each is drawn at and written as
# PNG into content/sprites/, with their licence beside them. The short names of the list are looked up in the
# emoji table of emoji-datasource-google (its emoji.json only; none of its pictures are used).
#
# Usage: tools/emoji/fetch-emoji.sh
# Needs: npm, node and the .NET SDK. Everything npm does happens in a temp folder; the repo gets only the PNGs and the licence.
set -euo pipefail

PACKAGE=@lobehub/fluent-emoji-3d
VERSION=1.1.0
# The tarballs' integrity as published; a different download is refused.
INTEGRITY='sha512-Wlq2lVStTnr8BDpIJ0pEnTKO4LuDxxqTEhTvRtD1DLRF0me7ogeRQjKoehDHXuVJ2Qaecgl5wRBv60lUAG3h7g=='
NAMES=emoji-datasource-google
NAMES_VERSION=16.0.0
NAMES_INTEGRITY='sha512-ZRexfzs7MVoLnmzZmNsO4TKhnAJp5D++Vm6PpUpH/jEQQlemp3l88CjZ+DoZ2faM9R4QxZkOPJCoT8DlPhfQ3A=='
# Drawn size when a line names none: the kitchen's items are about 100 units, 150 px in a 1080p window.
SIZE=160

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
list="$here/chosen.tsv"
out="$repo/content/sprites"

command -v npm >/dev/null || { echo "fetch-emoji: npm is not installed" >&2; exit 1; }
command -v node >/dev/null || { echo "fetch-emoji: node is not installed" >&2; exit 1; }
command -v dotnet >/dev/null || { echo "fetch-emoji: dotnet is not installed" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# npm pack only downloads the tarball: no install scripts run. Prints the tarball's path once it matches its integrity.
fetch() {
  local package="$1" version="$2" integrity="$3"
  local file
  file="$(cd "$work" && npm pack --silent "$package@$version" | tail -n1)"
  [[ -f "$work/$file" ]] || { echo "fetch-emoji: npm pack did not produce $package@$version" >&2; exit 1; }
  local actual
  actual="sha512-$(node -e 'const c=require("crypto"),f=require("fs");process.stdout.write(c.createHash("sha512").update(f.readFileSync(process.argv[1])).digest("base64"))' "$work/$file")"
  if [[ "$actual" != "$integrity" ]]; then
    echo "fetch-emoji: $package@$version does not match its pinned integrity (got $actual)" >&2
    exit 1
  fi
  echo "$work/$file"
}

tarball="$(fetch "$PACKAGE" "$VERSION" "$INTEGRITY")"
names="$(fetch "$NAMES" "$NAMES_VERSION" "$NAMES_INTEGRITY")"
mkdir -p "$work/names" "$work/set"
tar -xzf "$names" -C "$work/names" package/emoji.json package/LICENSE
tar -tzf "$tarball" >"$work/set-files.txt"

node - "$work/names/package/emoji.json" "$list" "$SIZE" "$work/set-files.txt" >"$work/plan.tsv" <<'JS'
const fs = require("fs");
const [emojiFile, listFile, size, setFiles] = process.argv.slice(2);
const emoji = JSON.parse(fs.readFileSync(emojiFile, "utf8"));
const inSet = new Set(fs.readFileSync(setFiles, "utf8").split(/\r?\n/));
const byName = new Map();
for (const e of emoji) for (const n of e.short_names) byName.set(n, e);
const tones = { 2: "1F3FB", 3: "1F3FC", 4: "1F3FD", 5: "1F3FE", 6: "1F3FF" };
const targets = new Set();
let failed = false;
const fail = (line, why) => { console.error(`fetch-emoji: chosen.tsv line ${line}: ${why}`); failed = true; };
// The set names a picture by its code points in lower case; some keep the variation selector, some drop it.
const pictureOf = (unified) => {
  const full = unified.toLowerCase();
  for (const key of [full, full.replace(/-fe0f/g, ""), `${full}-fe0f`]) {
    const path = `package/assets/${key}.webp`;
    if (inSet.has(path)) return path;
  }
  return null;
};
fs.readFileSync(listFile, "utf8").split(/\r?\n/).forEach((raw, i) => {
  const line = i + 1;
  if (!raw.trim() || raw.startsWith("#")) return;
  const [name, target, tone, drawn] = raw.split("\t");
  const e = byName.get(name);
  if (!e) return fail(line, `no emoji named "${name}"`);
  // Targets are plain lower-case paths below content/sprites/, so nothing can be written elsewhere.
  if (!target || !/^[a-z0-9_]+\/[a-z0-9_]+\.png$/.test(target)) return fail(line, `bad file name "${target}"`);
  if (targets.has(target)) return fail(line, `"${target}" is listed twice`);
  targets.add(target);
  const px = drawn ? Number(drawn) : Number(size);
  if (!Number.isInteger(px) || px < 32 || px > 256) return fail(line, `bad size "${drawn}" (32 to 256)`);
  let source = e, shown = name;
  if (tone) {
    const v = e.skin_variations && e.skin_variations[tones[tone]];
    if (!v) return fail(line, `"${name}" has no skin tone ${tone}`);
    source = v; shown = `${name} (skin tone ${tone})`;
  }
  const picture = pictureOf(source.unified);
  if (!picture) return fail(line, `"${shown}" has no picture in the set`);
  console.log([picture, target, shown, source.unified, px].join("\t"));
});
if (failed) process.exit(1);
JS

cut -f1 "$work/plan.tsv" | xargs tar -xzf "$tarball" -C "$work/set"
awk -F'\t' -v set="$work/set" -v out="$out" '{ print set "/" $1 "\t" out "/" $2 "\t" $5 }' "$work/plan.tsv" >"$work/convert.tsv"
dotnet run --project "$repo/tools/painter" -c Release -- emoji "$work/convert.tsv"

{
  cat <<EOF
Emoji pictures in this folder (food/, people/, icons/)
=======================================================

They are the Fluent Emoji 3D images (Copyright (c) Microsoft Corporation), as packaged at 256x256 pixels
in the npm package $PACKAGE $VERSION, scaled to the size each is drawn at (given below) and saved
as PNG under readable names by tools/emoji/fetch-emoji.sh from the list tools/emoji/chosen.tsv.

- The images are licensed under the MIT License (full text below).
- The emoji names used to pick them come from emoji.json of the npm package $NAMES $NAMES_VERSION
  (by Cal Henderson and contributors), licensed under the MIT License (its LICENSE file, below);
  none of that package's pictures are used here.

Files, the emoji they show and their size in pixels:

EOF
  while IFS=$'\t' read -r _ target shown unified px; do
    printf '  %-28s %s (U+%s) %spx\n' "$target" "$shown" "${unified//-/ U+}" "$px"
  done <"$work/plan.tsv"
  cat <<EOF


MIT License of the Fluent Emoji images
--------------------------------------

EOF
  cat "$here/MIT-fluent-emoji.txt"
  cat <<EOF


MIT License of $NAMES (its LICENSE file)
------------------------------------------------------------------

EOF
  cat "$work/names/package/LICENSE"
} >"$out/LICENSE-emoji.txt"

echo "fetch-emoji: made $(wc -l <"$work/plan.tsv") pictures from $PACKAGE@$VERSION in content/sprites/"
