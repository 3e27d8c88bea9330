#!/usr/bin/env bash
# Takes the screenshots of the AppStream metainfo with the game's own scripted screenshots, under
# Xvfb, into packaging/screenshots/ (1280 x 720, the 16:9 size software centres show best).
# Publish them where packaging/linux/id.kembangpagi.sorenda.metainfo.xml's <image> addresses point.
# Usage: packaging/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
OUT="$PWD/packaging/screenshots"
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"

dotnet build -c Release -v quiet --nologo src/Sorenda.Desktop >/dev/null
WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT
mkdir -p "$OUT"

cat > "$WORK/shots.txt" <<EOF
wait 4
screenshot $OUT/main-menu.png
tap button_corner_setting
wait 1.5
screenshot $OUT/settings.png
tap lang_indo
wait 1
tap close
wait 1.5
screenshot $OUT/main-menu-id.png
tap button_kuis
wait 1.5
tap a
wait 3
screenshot $OUT/quiz.png
tap button_corner_back
wait 1.5
tap button_belajar
wait 1.5
screenshot $OUT/select-menu.png
tap button_quvela
wait 1.5
screenshot $OUT/board-letters.png
EOF
xvfb-run -a -s "-screen 0 1920x1080x24" src/Sorenda.Desktop/bin/Release/net10.0/sorenda \
    --mute --screen 1280x720 --device-language en --data-dir "$WORK/data" --script "$WORK/shots.txt" --trace "$WORK/trace.jsonl"
ls -l "$OUT"
