#!/usr/bin/env bash
# Copies the emoji pictures listed in chosen.tsv from the Noto emoji set (npm package
# emoji-datasource-google) into content/sprites/, and writes their licence beside them.
#
# Usage: tools/emoji/fetch-emoji.sh
# Needs: npm and node. Everything npm does happens in a temp folder; the repo gets only the PNGs and the licence.
set -euo pipefail

PACKAGE=emoji-datasource-google
VERSION=16.0.0
# The tarball's integrity as published; a different download is refused.
INTEGRITY='sha512-ZRexfzs7MVoLnmzZmNsO4TKhnAJp5D++Vm6PpUpH/jEQQlemp3l88CjZ+DoZ2faM9R4QxZkOPJCoT8DlPhfQ3A=='
SIZE=64

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
list="$here/chosen.tsv"
out="$repo/content/sprites"

command -v npm >/dev/null || { echo "fetch-emoji: npm is not installed" >&2; exit 1; }
command -v node >/dev/null || { echo "fetch-emoji: node is not installed" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# npm pack only downloads the tarball: no install scripts run.
(cd "$work" && npm pack --silent "$PACKAGE@$VERSION" >/dev/null)
tarball="$work/$PACKAGE-$VERSION.tgz"
[[ -f "$tarball" ]] || { echo "fetch-emoji: npm pack did not produce $tarball" >&2; exit 1; }

actual="sha512-$(node -e 'const c=require("crypto"),f=require("fs");process.stdout.write(c.createHash("sha512").update(f.readFileSync(process.argv[1])).digest("base64"))' "$tarball")"
if [[ "$actual" != "$INTEGRITY" ]]; then
  echo "fetch-emoji: $PACKAGE@$VERSION does not match its pinned integrity (got $actual)" >&2
  exit 1
fi

tar -xzf "$tarball" -C "$work" package/emoji.json package/LICENSE package/package.json

# Resolve every line of the list to an image inside the package; any unknown name or bad target stops the run.
node - "$work/package/emoji.json" "$list" "$SIZE" >"$work/plan.tsv" <<'JS'
const fs = require("fs");
const [emojiFile, listFile, size] = process.argv.slice(2);
const emoji = JSON.parse(fs.readFileSync(emojiFile, "utf8"));
const byName = new Map();
for (const e of emoji) for (const n of e.short_names) byName.set(n, e);
const tones = { 2: "1F3FB", 3: "1F3FC", 4: "1F3FD", 5: "1F3FE", 6: "1F3FF" };
const targets = new Set();
let failed = false;
const fail = (line, why) => { console.error(`fetch-emoji: chosen.tsv line ${line}: ${why}`); failed = true; };
fs.readFileSync(listFile, "utf8").split(/\r?\n/).forEach((raw, i) => {
  const line = i + 1;
  if (!raw.trim() || raw.startsWith("#")) return;
  const [name, target, tone] = raw.split("\t");
  const e = byName.get(name);
  if (!e) return fail(line, `no emoji named "${name}"`);
  // Targets are plain lower-case paths below content/sprites/, so nothing can be written elsewhere.
  if (!target || !/^[a-z0-9_]+\/[a-z0-9_]+\.png$/.test(target)) return fail(line, `bad file name "${target}"`);
  if (targets.has(target)) return fail(line, `"${target}" is listed twice`);
  targets.add(target);
  let source = e, shown = name;
  if (tone) {
    const v = e.skin_variations && e.skin_variations[tones[tone]];
    if (!v) return fail(line, `"${name}" has no skin tone ${tone}`);
    source = v; shown = `${name} (skin tone ${tone})`;
  }
  if (!source.has_img_google) return fail(line, `"${shown}" has no Noto image`);
  console.log([`package/img/google/${size}/${source.image}`, target, shown, source.unified].join("\t"));
});
if (failed) process.exit(1);
JS

cut -f1 "$work/plan.tsv" | xargs tar -xzf "$tarball" -C "$work"

count=0
while IFS=$'\t' read -r source target _ _; do
  mkdir -p "$(dirname "$out/$target")"
  cp "$work/$source" "$out/$target"
  count=$((count + 1))
done <"$work/plan.tsv"

{
  cat <<EOF
Emoji pictures in this folder (food/, people/, icons/)
=======================================================

They are the Noto Emoji images (Copyright Google Inc.), as shipped at ${SIZE}x${SIZE} pixels in the
npm package $PACKAGE $VERSION, copied here unchanged under readable names by
tools/emoji/fetch-emoji.sh from the list tools/emoji/chosen.tsv.

- The images are licensed under the Apache License, Version 2.0 (full text below).
- The emoji data used to pick them (emoji.json, by Cal Henderson and contributors) is licensed
  under the MIT License (the package's LICENSE file, below).

Files and the emoji they show:

EOF
  while IFS=$'\t' read -r _ target shown unified; do
    printf '  %-28s %s (U+%s)\n' "$target" "$shown" "${unified//-/ U+}"
  done <"$work/plan.tsv"
  cat <<EOF


MIT License of $PACKAGE (its LICENSE file)
------------------------------------------------------------------

EOF
  cat "$work/package/LICENSE"
  cat <<EOF


Apache License 2.0 (the Noto Emoji images)
------------------------------------------

EOF
  cat "$here/Apache-2.0.txt"
} >"$out/LICENSE-emoji.txt"

echo "fetch-emoji: copied $count images from $PACKAGE@$VERSION into content/sprites/"
