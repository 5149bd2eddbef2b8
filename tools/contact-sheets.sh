#!/bin/bash
# Contact sheets of the monsters as the program draws them: every card in the Stage scene idle
# (after Appear and Intro) and at the peak of its attack, and each attack effect at four moments
# after its blow. Needs a Release build of src/Vorda.App, Xvfb, xdotool and ImageMagick.
#
#   tools/contact-sheets.sh OUT [DISPLAY] [ID...]
#
# writes OUT/NN-idle.png, OUT/NN-blow.png, OUT/NN-fx-T.png and the sheets OUT/idle.png,
# OUT/blow.png, OUT/effects.png. DISPLAY is a free X display number (default 99); with IDs
# (0-31) only those cards are shot.
set -euo pipefail
OUT=${1:?usage: tools/contact-sheets.sh OUT [DISPLAY] [ID...]}
D=${2:-99}
shift $(( $# >= 2 ? 2 : 1 ))
IDS=("$@")
[ ${#IDS[@]} -eq 0 ] && IDS=($(seq 0 31))
# The scene only steps forward, so the cards are shot in order.
IDS=($(printf "%d\n" "${IDS[@]}" | sort -n -u))
ROOT=$(cd "$(dirname "$0")/.." && pwd)
APP=$ROOT/src/Vorda.App/bin/Release/net10.0/vorda-ar
[ -x "$APP" ] || { echo "build first: dotnet build src/Vorda.App -c Release" >&2; exit 1; }
mkdir -p "$OUT"; rm -f "$OUT"/*.png
DATA=$(mktemp -d)

# The moment each card's attack peaks, in seconds after the tap.
BLOW=(1.4 0.5 0.85 0.7 1.5 0.55 0.55 0.55 0.55 0.7 0.55 0.5 0.5 1.5 0.65 0.65 0.85 0.55 0.85 0.75 0.7 1.1 0.7 0.6 1.5 0.7 0.5 0.55 0.55 0.7 0.85 0.55)
# Where the cards with an attack effect start it (the brambles of 4 and 13 are held up from 1.0 s).
declare -A FX=([0]=1.4 [4]=1.0 [13]=1.0 [21]=1.1 [23]=0.6 [24]=1.5 [25]=0.7 [26]=0.5)

export DISPLAY=:$D
Xvfb ":$D" -screen 0 1400x900x24 >/dev/null 2>&1 & XPID=$!
APID=
cleanup() { [ -n "$APID" ] && kill "$APID" 2>/dev/null; kill "$XPID" 2>/dev/null; rm -rf "$DATA"; }
trap cleanup EXIT
sleep 1
"$APP" --data-dir "$DATA" --window 1280x720 --scene Stage --quit-after 1200 >"$OUT/log.txt" 2>&1 & APID=$!
W=
for _ in $(seq 1 100); do W=$(xdotool search --name Vorda 2>/dev/null | head -1 || true); [ -n "$W" ] && break; sleep 0.3; done
[ -n "$W" ] || { echo "no window; see $OUT/log.txt" >&2; exit 1; }
sleep 1

# The monster's stage inside the popup.
shot() { timeout 10 import -window "$W" -crop 634x474+98+36 +repage "$1"; }
# Sleeps until T seconds after START.
until_t() { local w; w=$(echo "$1 + $2 - $(date +%s.%N)" | bc); [ "${w:0:1}" != "-" ] && sleep "$w" || true; }

cur=0
for id in "${IDS[@]}"; do
  while [ "$cur" -lt "$id" ]; do xdotool key Next; cur=$((cur + 1)); sleep 0.15; done
  n=$(printf %02d "$id")
  sleep 4.6
  shot "$OUT/$n-idle.png"
  xdotool key p; start=$(date +%s.%N)
  until_t "$start" "${BLOW[$id]}"; shot "$OUT/$n-blow.png"
  if [ -n "${FX[$id]:-}" ]; then
    for k in 0.1 0.35 0.7 1.3; do until_t "$start" "$(echo "${FX[$id]} + $k" | bc)"; shot "$OUT/$n-fx-$k.png"; done
  fi
  sleep 2.5
done

cd "$OUT"
sheet() { montage -label '%t' -pointsize 14 -tile "$1" -geometry 317x237+2+2 -background '#101014' -fill white "${@:3}" "$2"; }
sheet 8x idle.png ./*-idle.png
sheet 8x blow.png ./*-blow.png
if ls ./*-fx-*.png >/dev/null 2>&1; then sheet 4x effects.png ./*-fx-*.png; fi
echo "sheets in $OUT: idle.png blow.png$(ls ./*-fx-*.png >/dev/null 2>&1 && echo ' effects.png')"
