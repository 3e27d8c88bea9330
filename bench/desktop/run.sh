#!/usr/bin/env bash
# Desktop bench: the game against a bare Raylib-cs window drawing one sprite, side by side in
# one run, on this machine.
#   - time from process start to the first drawn frame (each program prints it);
#   - resident memory (VmRSS) once the game shows its main menu (SAMPLE_AT seconds after start).
# Usage: bench/desktop/run.sh [ROUNDS]   (default 3). Without a display it runs itself under xvfb-run.
# Goals: first frame <= 1000 ms; game's memory <= 1.3 x the bare window's.
set -euo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"

ROUNDS="${1:-3}"
SAMPLE_AT="${SAMPLE_AT:-5}"
SPRITE="${SPRITE:-content/sprites/logo/logo.png}"
if [ ! -f "$SPRITE" ]; then
    SPRITE="$(find content/sprites -name '*.png' | sort | head -n 1)"
fi

dotnet build -c Release -v quiet --nologo src/Sorenda.Desktop >/dev/null
dotnet build -c Release -v quiet --nologo bench/Sorenda.BareWindow >/dev/null
GAME=src/Sorenda.Desktop/bin/Release/net10.0/sorenda
BARE=bench/Sorenda.BareWindow/bin/Release/net10.0/bare-window

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

# Runs one program for SAMPLE_AT seconds; prints "first_frame_ms rss_kb".
measure() {
    local err="$WORK/err.txt"
    "$@" 2>"$err" &
    local pid=$!
    sleep "$SAMPLE_AT"
    local rss
    rss="$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)"
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    local first
    first="$(awk '/^first-frame-ms/ { print $2 }' "$err")"
    echo "${first:-none} ${rss:-0}"
}

printf '%-6s %-12s %14s %12s\n' round program first-frame-ms rss-kb
game_first=(); game_rss=(); bare_first=(); bare_rss=()
for round in $(seq 1 "$ROUNDS"); do
    read -r bf br < <(measure "$BARE" "$SPRITE")
    printf '%-6s %-12s %14s %12s\n' "$round" bare-window "$bf" "$br"
    read -r gf gr < <(SORENDA_REPORT_FIRST_FRAME=1 measure "$GAME" --data-dir "$WORK/data")
    printf '%-6s %-12s %14s %12s\n' "$round" sorenda "$gf" "$gr"
    bare_first+=("$bf"); bare_rss+=("$br"); game_first+=("$gf"); game_rss+=("$gr")
done

median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
gf="$(median "${game_first[@]}")"; gr="$(median "${game_rss[@]}")"
bf="$(median "${bare_first[@]}")"; br="$(median "${bare_rss[@]}")"
ratio="$(awk -v g="$gr" -v b="$br" 'BEGIN { printf "%.2f", g / b }')"
echo
echo "median first frame: sorenda ${gf} ms, bare window ${bf} ms (goal: sorenda <= 1000 ms)"
echo "median memory:      sorenda ${gr} kB, bare window ${br} kB, ratio ${ratio} (goal: <= 1.30)"
