#!/usr/bin/env bash
# The campaign, decoration and promoted-game pictures, and the menu tour's hole, composed from the bundled emoji pictures with ImageMagick.
# The first campaign picture ships with the game (content/sprites/Images/); the others sit in the file store
# folder (content/filestore/), which the embedded backend and the server serve, and are downloaded when needed.
# Run from the repository root: tools/campaigns/make-pictures.sh
set -euo pipefail
S=content/sprites
OUT_BUILTIN=content/sprites/Images
OUT_STORE=content/filestore/Images
OUT_PROMO=content/filestore/Promotion
mkdir -p "$OUT_BUILTIN" "$OUT_STORE" "$OUT_PROMO"
PNG=(-depth 8 -define png:exclude-chunks=date,time,tIME -strip)

# card W H TOP BOTTOM OUT then pairs "picture size x y"
card() {
  local w=$1 h=$2 top=$3 bottom=$4 out=$5; shift 5
  local args=(-size "${w}x${h}" "gradient:${top}-${bottom}")
  while [ $# -gt 0 ]; do
    args+=( \( "$S/$1.png" -filter Lanczos -resize "$2x$2" \) -geometry "+$3+$4" -composite ); shift 4
  done
  convert "${args[@]}" \( -size "${w}x${h}" xc:none -fill white -draw "roundrectangle 0,0,$((w-1)),$((h-1)),24,24" \) \
    -compose DstIn -composite "${PNG[@]}" "PNG32:$out"
}

card 360 240 '#FFE0A3' '#F5A35C' "$OUT_BUILTIN/campaign_feast.png" \
  food/burger 120 30 60  food/cake 110 130 30  food/doughnut 100 230 80  icons/coin 60 280 20  icons/sparkles 50 20 10
card 360 120 '#B8E6F0' '#5DADE2' "$OUT_STORE/campaign_feast_banner.png" \
  icons/gem 80 20 20  icons/money_bag 90 135 15  icons/gem 80 260 20
card 220 140 '#FDEBD0' '#E59866' "$OUT_STORE/decoration_lanterns.png" \
  icons/sparkles 70 10 10  food/candy 80 70 40  icons/star 60 150 20

card 240 240 '#FADBD8' '#EC7063' "$OUT_PROMO/bakery.png" \
  food/croissant 110 20 30  food/baguette 110 110 100  food/cupcake 80 140 20
card 240 240 '#D5F5E3' '#58D68D' "$OUT_PROMO/noodles.png" \
  food/ramen 120 60 70  food/dumpling 80 20 20  food/dango 70 150 20

# The menu tour's hole: dark, with a clear round window in the middle (the darkness around it is made of plain boxes).
mkdir -p content/sprites/tour
convert -size 160x160 xc:'#000000B8' \( -size 160x160 xc:none -fill white -draw "circle 80,80 80,6" \) \
  -compose DstOut -composite "${PNG[@]}" "PNG32:content/sprites/tour/hole.png"

# The composed pictures carry the emoji pictures' licence.
{
  printf '%s\n%s\n\n' "The pictures in this folder (Images/, Promotion/) are composed by tools/campaigns/make-pictures.sh from" \
    "the emoji pictures of content/sprites/, described and licensed as follows."
  cat "$S/LICENSE-emoji.txt"
} >content/filestore/LICENSE-emoji.txt
