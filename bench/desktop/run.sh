#!/usr/bin/env bash
# Desktop bench: the game against a bare Raylib-cs window drawing one sprite, side by side in
# one run, on this machine.
#   - time from process start to the first drawn frame (each program prints it);
#   - resident memory (VmRSS) once the game shows its main menu (SAMPLE_AT seconds after start),
#     and its peak (VmHWM) by then;
#   - idle cost: CPU seconds used over IDLE_SECONDS while nobody touches the window, as a share
#     of one core, and the frames presented per second over the same span (each program prints
#     its count of presented frames): at the main menu once the splash is over (IDLE_FROM
#     seconds after start), and in a scene where nothing moves (STILL_SCENE).
# The game is measured as built (the program `dotnet run` starts, on the machine's shared .NET)
# and as published (self-contained, what packaging/build.sh ships and the .deb installs: trimmed
# framework, ReadyToRun), at its main menu, and the published build in the still scene too
# ("published-still"). PUBLISH_VARIANTS="untrimmed r2r trimmed" adds
# self-contained builds without either, with ReadyToRun only, with the trimmed framework only (a
# variant that does not publish is reported and skipped).
#   - scene changes: bench/desktop/scene-changes.txt run in the window (built and published, in
#     windows of 1280x800 and 1920x1080, and of 2560x1600 where the display is that large), whose
#     trace gives for every scene loaded the wall time from the load request to its first presented
#     frame ("shown" events); the slowest is reported. The pictures' texture scale follows the
#     display's height: on the default 1920x1080 display it is 0.675; run the bench on a display
#     of 2560x1600 (xvfb-run -a -s "-screen 0 2560x1600x24" bench/desktop/run.sh) for a large
#     screen, where pictures keep their own size. SCENE_SCREENS="WxH ..." names other sizes.
# Where GCompris (gcompris-qt, a free educational suite) is installed, it runs in the same rounds
# as a yardstick, at its main menu, with a configuration folder of its own: its first frame is the
# time until its window is mapped (it prints none of its own), the rest as for the game.
# GCOMPRIS=none leaves it out; GCOMPRIS=PATH names another program.
# Usage: bench/desktop/run.sh [ROUNDS]   (default 3). Without a display it runs itself under xvfb-run.
# GAME=... and BARE=... run other builds of the two programs; BEFORE=... (a build from before a
# change, with its content beside it) runs in the same rounds too, as "before-menu" and "before-still".
# Each names the program or the folder that holds it.
# The first frame is measured apart as well, in FIRST_ROUNDS quick rounds (default 15) before the
# others: each program is started and ended as soon as it reports its first frame, in an order that
# turns round by round, and the summary gives those medians and the median of the rounds' ratios to
# the bare window. A single start spreads widely on a shared machine, and each program's own figure
# counts from the process's start time, which the system keeps in steps of 10 ms.
# Goals: every scene shown within 100 ms of its request; first frame <= 1.5 x the bare window's
# built, <= 1.15 x published; the published build's memory <= 1.1 x the bare window's; idle CPU at
# the main menu <= 1.5 x GCompris's + 1 point (where it runs), in the still scene <= 0.5 %.
set -euo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"

ROUNDS="${1:-3}"
FIRST_ROUNDS="${FIRST_ROUNDS:-15}"
SAMPLE_AT="${SAMPLE_AT:-8}"
IDLE_FROM="${IDLE_FROM:-8}"
IDLE_SECONDS="${IDLE_SECONDS:-10}"
STILL_SCENE="${STILL_SCENE:-cross-promo quvela}"
SPRITE="${SPRITE:-content/sprites/logo/logo.png}"
if [ ! -f "$SPRITE" ]; then
    SPRITE="$(find content/sprites -name '*.png' | sort | head -n 1)"
fi

# Builds a project in Release; a failure (another build of the checkout at the same moment, say)
# stops the bench with the build's errors instead of silently.
build() {
    local out
    if ! out="$(dotnet build -c Release -v quiet --nologo "$1" 2>&1)"; then
        echo "bench: building $1 failed:" >&2
        grep -E 'error' <<<"$out" >&2 || tail -n 5 <<<"$out" >&2
        exit 1
    fi
}
if [ -z "${GAME:-}" ]; then
    build src/Sorenda.Desktop
    GAME=src/Sorenda.Desktop/bin/Release/net10.0/sorenda
fi
if [ -z "${BARE:-}" ]; then
    build bench/Sorenda.BareWindow
    BARE=bench/Sorenda.BareWindow/bin/Release/net10.0/bare-window
fi

# A folder names the program in it; anything else that cannot run stops the bench here, rather
# than each of its rows printing "none".
program() {
    local name="$1" path="$2" exe="$3"
    if [ -d "$path" ]; then path="${path%/}/$exe"; fi
    if [ ! -x "$path" ] || [ -d "$path" ]; then
        echo "bench: $name=$2 is not a program (or a folder holding $exe)" >&2
        exit 2
    fi
    echo "$path"
}
GAME="$(program GAME "$GAME" sorenda)"
BARE="$(program BARE "$BARE" bare-window)"
if [ -n "${BEFORE:-}" ]; then BEFORE="$(program BEFORE "$BEFORE" sorenda)"; fi

if [ -z "${GCOMPRIS:-}" ]; then
    GCOMPRIS="$(command -v gcompris-qt || { [ -x /usr/games/gcompris-qt ] && echo /usr/games/gcompris-qt; } || echo none)"
fi

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT
TICKS="$(getconf CLK_TCK)"
export SORENDA_REPORT_FIRST_FRAME=1 SORENDA_REPORT_FRAMES=1

# The published builds, each in WORK/NAME: "published" as packaging/build.sh makes it
# (packaging/publish-options.sh), and the variants, each self-contained as well. Each is built in
# its own folder under WORK (--artifacts-path), not in the checkout's bin and obj, so a build of
# the checkout running meanwhile (the tests, an IDE) neither breaks it nor is broken by it.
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
    if dotnet publish src/Sorenda.Desktop -r linux-x64 "${options[@]}" --artifacts-path "$WORK/build-$name" -o "$WORK/$name" -nologo -v quiet >"$WORK/publish-$name.log" 2>&1; then
        published_ok+=("$name")
        echo "sorenda-$name: $(du -sk "$WORK/$name" | cut -f1) kB on disk"
        rm -rf "$WORK/build-$name"
    else
        echo "sorenda-$name: does not publish, skipped ($(grep -m1 -E 'error' "$WORK/publish-$name.log" || tail -n 1 "$WORK/publish-$name.log"))"
    fi
done
echo

# CPU ticks (user + system, all threads) a process has used so far.
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat" 2>/dev/null || echo 0; }

# The last count of presented frames a program printed ("frames-presented N"), or none.
frames_now() { awk '/^frames-presented/ { n = $2 } END { print (n == "" ? "none" : n) }' "$1"; }

# Waits for a visible window of this name and prints the milliseconds since $2 (nanoseconds), or none.
window_ms() {
    command -v xdotool >/dev/null || { echo none; return; }
    local i
    for i in $(seq 1 1500); do
        if xdotool search --onlyvisible --name "$1" >/dev/null 2>&1; then
            echo $(( ($(date +%s%N) - $2) / 1000000 )); return
        fi
        sleep 0.01
    done
    echo none
}

# Runs one program; prints "first_frame_ms rss_kb peak_kb cpu_percent frames_per_second":
# memory SAMPLE_AT seconds after start, CPU and frames from IDLE_FROM for IDLE_SECONDS.
measure() {
    local err="$WORK/err.txt"
    : >"$err"
    local t0 mapped=""
    t0="$(date +%s%N)"
    "$@" 2>"$err" &
    local pid=$!
    if [ -n "${FIRST_BY_WINDOW:-}" ]; then mapped="$(window_ms "$FIRST_BY_WINDOW" "$t0")"; fi
    sleep "$(awk -v a="$SAMPLE_AT" -v t0="$t0" -v now="$(date +%s%N)" 'BEGIN { d = a - (now - t0) / 1e9; print (d > 0 ? d : 0) }')"
    local rss peak
    rss="$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)"
    peak="$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)"
    sleep "$(awk -v a="$IDLE_FROM" -v b="$SAMPLE_AT" 'BEGIN { d = a - b; print (d > 0 ? d : 0) }')"
    local c0 f0 c1 f1
    c0="$(cpu_ticks "$pid")"; f0="$(frames_now "$err")"
    sleep "$IDLE_SECONDS"
    c1="$(cpu_ticks "$pid")"; f1="$(frames_now "$err")"
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    local first cpu fps
    first="${mapped:-$(awk '/^first-frame-ms/ { print $2 }' "$err")}"
    cpu="$(awk -v a="$c0" -v b="$c1" -v t="$TICKS" -v s="$IDLE_SECONDS" 'BEGIN { printf "%.1f", 100 * (b - a) / t / s }')"
    if [ "$f0" = none ] || [ "$f1" = none ]; then
        fps=none
    else
        fps="$(awk -v a="$f0" -v b="$f1" -v s="$IDLE_SECONDS" 'BEGIN { printf "%.1f", (b - a) / s }')"
    fi
    echo "${first:-none} ${rss:-0} ${peak:-0} $cpu $fps"
}

# Starts a program and prints the first frame it reports (ms), or none; ends it once it has.
first_frame() {
    local err="$WORK/first.txt" i first=""
    : >"$err"
    "$@" >/dev/null 2>"$err" &
    local pid=$!
    for i in $(seq 1 400); do
        sleep 0.05
        first="$(awk '/^first-frame-ms/ { print $2; exit }' "$err")"
        if [ -n "$first" ] || ! kill -0 "$pid" 2>/dev/null; then break; fi
    done
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    echo "${first:-none}"
}

# Runs the scene-change script in one program's window of size $2; prints "slowest_ms scene" (none when
# the program traces no "shown" events, as builds from before them).
scene_changes() {
    local program="$1" screen="$2" trace="$WORK/scenes.jsonl"
    rm -rf "$WORK/scenes-data" "$trace"
    if ! "$program" --mute --screen "$screen" --data-dir "$WORK/scenes-data" --script bench/desktop/scene-changes.txt --trace "$trace" >/dev/null 2>"$WORK/scenes-err.txt"; then
        echo "failed -"; return
    fi
    awk -F'"ms":' '/"event":"shown"/ { split($2, a, "}"); n = $0; sub(/.*"name":"/, "", n); sub(/".*/, "", n); gsub(/ /, "_", n)
        if (a[1] + 0 > max) { max = a[1] + 0; name = n } ; seen = 1 }
        END { if (seen) print max, name; else print "none -" }' "$trace"
}

# The window sizes of the scene changes: the large one only where the display holds it.
if [ -z "${SCENE_SCREENS:-}" ]; then
    SCENE_SCREENS="1280x800 1920x1080"
    display="$(xdpyinfo 2>/dev/null | awk '/dimensions:/ { print $2; exit }' || true)"
    if [[ "$display" =~ ^([0-9]+)x([0-9]+)$ ]] && [ "${BASH_REMATCH[1]}" -ge 2560 ] && [ "${BASH_REMATCH[2]}" -ge 1600 ]; then
        SCENE_SCREENS+=" 2560x1600"
    fi
fi

declare -A col
add() { col[$1]="${col[$1]:-} $2"; }

# The first frames alone, in quick rounds.
starts=(bare-window sorenda-menu)
if [[ " ${published_ok[*]} " == *" published "* ]]; then starts+=(sorenda-published); fi
if [ -n "${BEFORE:-}" ]; then starts+=(before-menu); fi
for round in $(seq 1 "$FIRST_ROUNDS"); do
    line=""
    for i in "${!starts[@]}"; do
        program="${starts[$(( (i + round) % ${#starts[@]} ))]}"
        case "$program" in
            bare-window) f="$(first_frame "$BARE" "$SPRITE")" ;;
            sorenda-menu) f="$(first_frame "$GAME" --data-dir "$WORK/data")" ;;
            sorenda-published) f="$(first_frame "$WORK/published/sorenda" --data-dir "$WORK/data")" ;;
            before-menu) f="$(first_frame "$BEFORE" --data-dir "$WORK/data")" ;;
        esac
        add "$program-start" "$f"
        line+=" $program $f"
    done
    echo "first frames, round $round:$line"
done
echo

printf '%-6s %-18s %14s %10s %10s %8s %8s\n' round program first-frame-ms rss-kb peak-kb cpu-% fps
for round in $(seq 1 "$ROUNDS"); do
    programs=(bare-window sorenda-menu sorenda-still)
    for name in "${published_ok[@]}"; do programs+=("sorenda-$name"); done
    if [[ " ${published_ok[*]} " == *" published "* ]]; then programs+=(published-still); fi
    if [ -n "${BEFORE:-}" ]; then programs+=(before-menu before-still); fi
    if [ "$GCOMPRIS" != none ]; then programs+=(gcompris); fi
    for program in "${programs[@]}"; do
        case "$program" in
            bare-window) read -r f r p c s < <(measure "$BARE" "$SPRITE") ;;
            sorenda-menu) read -r f r p c s < <(measure "$GAME" --data-dir "$WORK/data") ;;
            sorenda-still) read -r f r p c s < <(measure "$GAME" --data-dir "$WORK/data" --scene "$STILL_SCENE") ;;
            before-menu) read -r f r p c s < <(measure "$BEFORE" --data-dir "$WORK/data") ;;
            before-still) read -r f r p c s < <(measure "$BEFORE" --data-dir "$WORK/data" --scene "$STILL_SCENE") ;;
            gcompris) read -r f r p c s < <(XDG_CONFIG_HOME="$WORK/gcompris/config" XDG_DATA_HOME="$WORK/gcompris/data" \
                XDG_CACHE_HOME="$WORK/gcompris/cache" FIRST_BY_WINDOW=GCompris measure "$GCOMPRIS") ;;
            published-still) read -r f r p c s < <(measure "$WORK/published/sorenda" --data-dir "$WORK/data" --scene "$STILL_SCENE") ;;
            sorenda-*) read -r f r p c s < <(measure "$WORK/${program#sorenda-}/sorenda" --data-dir "$WORK/data") ;;
        esac
        printf '%-6s %-18s %14s %10s %10s %8s %8s\n' "$round" "$program" "$f" "$r" "$p" "$c" "$s"
        add "$program-first" "$f"; add "$program-rss" "$r"; add "$program-peak" "$p"
        add "$program-cpu" "$c"; add "$program-fps" "$s"
    done
    changes=(built)
    if [[ " ${published_ok[*]} " == *" published "* ]]; then changes+=(published); fi
    if [ -n "${BEFORE:-}" ]; then changes+=(before); fi
    for build in "${changes[@]}"; do
        case "$build" in
            built) exe="$GAME" ;;
            published) exe="$WORK/published/sorenda" ;;
            before) exe="$BEFORE" ;;
        esac
        for screen in $SCENE_SCREENS; do
            read -r ms scene < <(scene_changes "$exe" "$screen")
            printf '%-6s %-18s slowest scene shown %s ms (%s)\n' "$round" "scenes-$build-${screen%%x*}" "$ms" "$scene"
            add "scenes-$build-$screen" "$ms"
        done
    done
done

# The median of the words given (numbers; "none" when there are none).
median() { printf '%s\n' $@ | { grep -E '^[0-9.]+$' || true; } | sort -n | awk '{ a[NR] = $1 } END { print (NR ? a[int((NR + 1) / 2)] : "none") }'; }
m() { median ${col[$1]:-}; }
gr="$(m sorenda-menu-rss)"; br="$(m bare-window-rss)"
# The first frames come from the quick rounds, where there were any.
ff=first
if [ "$FIRST_ROUNDS" -gt 0 ]; then ff=start; fi
bf="$(m "bare-window-$ff")"
# The median of the rounds' ratios of a program's first frame to the bare window's.
ratios() {
    local r
    r="$(median $(paste -d ' ' <(printf '%s\n' ${col[$1-$ff]:-}) <(printf '%s\n' ${col[bare-window-$ff]:-}) \
        | awk '$1 ~ /^[0-9.]+$/ && $2 ~ /^[0-9.]+$/ && $2 > 0 { printf "%.6f\n", $1 / $2 }'))"
    if [ "$r" = none ]; then echo none; else printf '%.2f' "$r"; fi
}
over() { awk -v g="$1" -v b="$2" 'BEGIN { if (g ~ /^[0-9.]+$/ && b ~ /^[0-9.]+$/ && b > 0) printf "%.2f", g / b; else print "none" }'; }
ratio="$(over "$gr" "$br")"
if [ "$GCOMPRIS" != none ]; then
    menu_goal="<= $(awk -v c="$(m gcompris-cpu)" 'BEGIN { if (c ~ /^[0-9.]+$/) printf "%.1f", 1.5 * c + 1; else print "none" }') %: 1.5 x GCompris's + 1 point"
else
    menu_goal="1.5 x GCompris's + 1 point: GCompris not run"
fi
echo
if [ "$ff" = start ]; then echo "first frames from $FIRST_ROUNDS quick rounds (medians; in brackets the median of the rounds' ratios)"; fi
echo "median first frame: sorenda $(m "sorenda-menu-$ff") ms, bare window ${bf} ms, ratio $(over "$(m "sorenda-menu-$ff")" "$bf") ($(ratios sorenda-menu)) (goal: <= 1.50)"
echo "median memory:      sorenda ${gr} kB (peak $(m sorenda-menu-peak) kB), bare window ${br} kB (peak $(m bare-window-peak) kB), ratio ${ratio} (the goal is the published build's, below)"
echo "median idle CPU:    main menu $(m sorenda-menu-cpu) %, still scene $(m sorenda-still-cpu) %, bare window $(m bare-window-cpu) % of a core (goals: ${menu_goal}; <= 0.5 %)"
echo "median frames presented per second: main menu $(m sorenda-menu-fps), still scene $(m sorenda-still-fps), bare window $(m bare-window-fps)"
if [ -n "${BEFORE:-}" ]; then
    echo "before the change: first frame $(m "before-menu-$ff") ms, ratio $(over "$(m "before-menu-$ff")" "$bf") ($(ratios before-menu)), memory $(m before-menu-rss) kB (peak $(m before-menu-peak) kB), idle CPU main menu $(m before-menu-cpu) %, still scene $(m before-still-cpu) %"
fi
for build in built published before; do
    for screen in $SCENE_SCREENS; do
        if [ -n "${col[scenes-$build-$screen]:-}" ]; then
            echo "slowest scene change ($build, $screen): median $(m "scenes-$build-$screen") ms, worst round $(printf '%s\n' ${col[scenes-$build-$screen]} | grep -E '^[0-9.]+$' | sort -n | tail -n 1) ms (goal: <= 100 ms)"
        fi
    done
done
if [ "$GCOMPRIS" != none ]; then
    echo "gcompris: first frame (window mapped) $(m gcompris-first) ms, memory $(m gcompris-rss) kB, idle CPU at the main menu $(m gcompris-cpu) %"
fi
for name in "${published_ok[@]}"; do
    pr="$(m "sorenda-$name-rss")"
    pratio="$(over "$pr" "$br")"
    # The variants start only in the main rounds, and are held to the bare window's figure there;
    # only the published build runs in the still scene.
    if [ "$name" = published ]; then
        first="$(m "sorenda-$name-$ff")"; base="$bf"; per_round=" ($(ratios "sorenda-$name"))"
        still=", in the still scene $(m published-still-cpu) %"
    else
        first="$(m "sorenda-$name-first")"; base="$(m bare-window-first)"; per_round=""; still=""
    fi
    echo "sorenda-$name: first frame $first ms, ratio $(over "$first" "$base")$per_round (goal: <= 1.15), memory ${pr} kB, ratio to the bare window ${pratio} (goal: <= 1.10), idle CPU at the main menu $(m "sorenda-$name-cpu") %$still"
done
