#!/usr/bin/env bash
# Desktop bench: the game against a bare Raylib-cs window drawing one sprite, side by side in
# one run, on this machine.
#   - time from process start to the first drawn frame (each program prints it);
#   - resident memory (VmRSS) once the game shows its main menu (SAMPLE_AT seconds after start).
# The game is measured twice: as built (the program `dotnet run` starts, on the machine's shared
# .NET) and as published (self-contained, what packaging/build.sh ships and the .deb installs:
# trimmed framework, ReadyToRun). PUBLISH_VARIANTS="untrimmed r2r trimmed" adds self-contained
# builds without either, with ReadyToRun only, with the trimmed framework only (a variant that
# does not publish is reported and skipped).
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

# The published builds, each in WORK/NAME: "published" as packaging/build.sh makes it
# (packaging/publish-options.sh), and the variants, each self-contained as well.
PUBLISHED=(published)
for variant in ${PUBLISH_VARIANTS:-}; do
    case "$variant" in
        untrimmed | r2r | trimmed) PUBLISHED+=("$variant") ;;
        *) echo "unknown PUBLISH_VARIANTS entry $variant (untrimmed, r2r, trimmed)" >&2; exit 2 ;;
    esac
done
source packaging/publish-options.sh
plain=(-c Release --self-contained -p:DebugType=none)
# Partial trimming trims only the framework; see packaging/publish-options.sh.
trim=(-p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true)
published_ok=()
for name in "${PUBLISHED[@]}"; do
    case "$name" in
        published) options=("${PUBLISH_OPTIONS[@]}") ;;
        untrimmed) options=("${plain[@]}") ;;
        r2r) options=("${plain[@]}" -p:PublishReadyToRun=true) ;;
        trimmed) options=("${plain[@]}" "${trim[@]}") ;;
    esac
    if dotnet publish src/Sorenda.Desktop -r linux-x64 "${options[@]}" -o "$WORK/$name" -nologo -v quiet >"$WORK/publish-$name.log" 2>&1; then
        published_ok+=("$name")
        echo "sorenda-$name: $(du -sk "$WORK/$name" | cut -f1) kB on disk"
    else
        echo "sorenda-$name: does not publish, skipped ($(grep -m1 -E 'error' "$WORK/publish-$name.log" || tail -n 1 "$WORK/publish-$name.log"))"
    fi
done
echo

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

printf '%-6s %-18s %14s %12s\n' round program first-frame-ms rss-kb
game_first=(); game_rss=(); bare_first=(); bare_rss=()
declare -A pub_first pub_rss
for round in $(seq 1 "$ROUNDS"); do
    read -r bf br < <(measure "$BARE" "$SPRITE")
    printf '%-6s %-18s %14s %12s\n' "$round" bare-window "$bf" "$br"
    read -r gf gr < <(SORENDA_REPORT_FIRST_FRAME=1 measure "$GAME" --data-dir "$WORK/data")
    printf '%-6s %-18s %14s %12s\n' "$round" sorenda "$gf" "$gr"
    bare_first+=("$bf"); bare_rss+=("$br"); game_first+=("$gf"); game_rss+=("$gr")
    for name in "${published_ok[@]}"; do
        read -r pf pr < <(SORENDA_REPORT_FIRST_FRAME=1 measure "$WORK/$name/sorenda" --data-dir "$WORK/data")
        printf '%-6s %-18s %14s %12s\n' "$round" "sorenda-$name" "$pf" "$pr"
        pub_first[$name]+="$pf "; pub_rss[$name]+="$pr "
    done
done

median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
gf="$(median "${game_first[@]}")"; gr="$(median "${game_rss[@]}")"
bf="$(median "${bare_first[@]}")"; br="$(median "${bare_rss[@]}")"
ratio="$(awk -v g="$gr" -v b="$br" 'BEGIN { printf "%.2f", g / b }')"
echo
echo "median first frame: sorenda ${gf} ms, bare window ${bf} ms (goal: sorenda <= 1000 ms)"
echo "median memory:      sorenda ${gr} kB, bare window ${br} kB, ratio ${ratio} (goal: <= 1.30)"
for name in "${published_ok[@]}"; do
    # shellcheck disable=SC2086 # the lists are space-separated numbers
    pf="$(median ${pub_first[$name]})"; pr="$(median ${pub_rss[$name]})"
    pratio="$(awk -v g="$pr" -v b="$br" 'BEGIN { printf "%.2f", g / b }')"
    echo "sorenda-$name: first frame ${pf} ms, memory ${pr} kB, ratio to the bare window ${pratio}"
done
