#!/usr/bin/env bash
# Plays the Windows build under Wine, in a fresh Wine prefix, beside the Linux build:
#   - the archive's sorenda.exe is a 64-bit window program (PE32+, x86-64, GUI subsystem) and
#     prints its version;
#   - headless, the scripted runs of tests/scripts/ (both device languages) and a tour of every
#     scene of the build give the Linux build's traces, event for event (only a path separator
#     may differ);
#   - under Xvfb its window draws the main menu as the Linux build's does (the two screenshots
#     compared pixel by pixel), Indonesian chosen in the settings lands in the prefix's
#     %APPDATA%\Sorenda\settings.json, and the log file %LOCALAPPDATA%\Sorenda\sorenda.log is
#     written;
#   - in a prefix without OpenGL the program says it cannot open a window and exits 1, and says
#     so in its log file too.
# Quiet unless something fails; a failed run keeps its work folder (traces, screenshots, output)
# and names it.
# Needs (Debian): wine64 wine xvfb xauth imagemagick zip unzip, and what packaging/build.sh and
# the window need (see .ci/run).
# Usage: packaging/wine-ci.sh [--linux DIR]
#   --linux DIR   the published Linux program to compare with (.ci/run passes the one
#                 packaging/ci.sh has just built); without it, linux-x64 is published first
set -euo pipefail
cd "$(dirname "$0")/.."
REPO="$PWD"

LINUX=""
while [ "$#" -gt 0 ]; do
    case "$1" in
        --linux) LINUX="$(cd "${2:?--linux needs a folder}" && pwd)"; shift 2 ;;
        -h | --help) sed -n '2,/^set -euo/p' "$0" | sed '$d; s/^# \{0,1\}//'; exit 0 ;;
        *) echo "packaging/wine-ci.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
    esac
done

for tool in wine wineboot wineserver xvfb-run compare identify unzip; do
    command -v "$tool" >/dev/null || { echo "packaging/wine-ci.sh: $tool is missing (apt-get install wine64 wine xvfb xauth imagemagick unzip)" >&2; exit 1; }
done

STARTED=$SECONDS
WORK="$(mktemp -d)"
OK=""
cleanup() {
    # Only the server of this run's own prefix, never one of the user's.
    if [ "${WINEPREFIX:-}" = "$WORK/prefix" ]; then wineserver -k 2>/dev/null || true; fi
    if [ -n "$OK" ]; then
        rm -rf "$WORK"
    else
        # The prefix takes most of a gigabyte: only the game's own folders in it are kept.
        if [ -d "$WORK/prefix/drive_c/users" ]; then
            find "$WORK/prefix/drive_c/users" -path '*/AppData/*/Sorenda' -type d | while read -r dir; do
                mkdir -p "$WORK/prefix-data/${dir#"$WORK/prefix/drive_c/users/"}"
                cp -a "$dir/." "$WORK/prefix-data/${dir#"$WORK/prefix/drive_c/users/"}/"
            done
            rm -rf "$WORK/prefix"
        fi
        echo "packaging/wine-ci.sh: the work folder is kept: $WORK (the game's folders of the Wine prefix in prefix-data/)" >&2
    fi
}
trap cleanup EXIT

step() { echo "== wine: $* ($((SECONDS - STARTED)) s)"; }
fail() { echo "packaging/wine-ci.sh: $*" >&2; exit 1; }
# Runs a command with its output in WORK/out/NAME.log, shown only when the command fails.
mkdir -p "$WORK/out"
quiet() {
    local name="$1"; shift
    if ! "$@" >"$WORK/out/$name.log" 2>&1; then
        tail -n 40 "$WORK/out/$name.log" >&2
        fail "$name failed: $*"
    fi
}

export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"
# Under Wine the .NET runtime's write-xor-execute mapping of generated code breaks once the
# SQLite provider has opened a connection (the record of play): the finalizer that frees a dynamic
# method's code ends the process with "Internal CLR error (0x80131506)". Windows itself is not
# affected; here the runtime keeps its generated code in plain executable memory.
export DOTNET_EnableWriteXorExecute=0
# Headless runs see no display at all; the window runs get Xvfb's from xvfb-run.
unset DISPLAY WAYLAND_DISPLAY
VERSION="$(dotnet msbuild src/Sorenda.Desktop -getProperty:Version -nologo)"

step "build"
quiet build-win packaging/build.sh win-x64
ARCHIVE="artifacts/packages/sorenda-$VERSION-win-x64.zip"
unzip -q "$ARCHIVE" -d "$WORK"
EXE="$WORK/sorenda-$VERSION-win-x64/sorenda.exe"
[ -f "$EXE" ] || fail "$ARCHIVE holds no sorenda-$VERSION-win-x64/sorenda.exe"
[ -f "$(dirname "$EXE")/content/build.json" ] || fail "$ARCHIVE holds no content/build.json beside the program"
if [ -z "$LINUX" ]; then
    # shellcheck source=packaging/publish-options.sh
    source packaging/publish-options.sh
    LINUX="$WORK/linux"
    quiet publish-linux dotnet publish src/Sorenda.Desktop -r linux-x64 "${PUBLISH_OPTIONS[@]}" -o "$LINUX" -nologo -v quiet
fi
LIN="$LINUX/sorenda"
[ -x "$LIN" ] || fail "no Linux program at $LIN"

step "sorenda.exe is a 64-bit Windows window program"
u16() { od -An -tu2 --endian=little -j"$2" -N2 "$1" | tr -d ' '; }
u32() { od -An -tu4 --endian=little -j"$2" -N4 "$1" | tr -d ' '; }
pe="$(u32 "$EXE" 60)"
[ "$(od -An -tx1 -j"$pe" -N4 "$EXE" | tr -d ' ')" = 50450000 ] || fail "sorenda.exe is no PE image"
[ "$(u16 "$EXE" $((pe + 4)))" = $((0x8664)) ] || fail "sorenda.exe is not built for x86-64"
[ "$(u16 "$EXE" $((pe + 24)))" = $((0x20b)) ] || fail "sorenda.exe is not a PE32+ (64-bit) image"
# Subsystem 2 is a window program (no console opens beside it), 3 a console program.
[ "$(u16 "$EXE" $((pe + 24 + 68)))" = 2 ] || fail "sorenda.exe is not a window program (its subsystem is $(u16 "$EXE" $((pe + 24 + 68))))"

# Wine's own files go below WORK: the prefix, and a home of its own (Wine links the prefix's
# Documents and Desktop to the home's), with no menu entries made for the user.
export WINEPREFIX="$WORK/prefix" WINEARCH=win64 WINEDEBUG=-all HOME="$WORK/home"
BASE_OVERRIDES="winemenubuilder.exe=d"
export WINEDLLOVERRIDES="$BASE_OVERRIDES"
mkdir -p "$HOME"
# Before a window run, the Wine server of the runs before it is waited out: a window run started
# while the server of a headless run lingers does not get its window (that server started without
# the display).
settle() { wineserver -w; }

step "fresh Wine prefix"
# No Mono and no Gecko: the program brings its own runtime, and nothing is downloaded.
quiet wineboot env WINEDLLOVERRIDES="$BASE_OVERRIDES;mscoree,mshtml=" wineboot -i
# The Windows the program supports (a new prefix says Windows 7).
quiet winver wine reg add 'HKCU\Software\Wine' /v Version /d win10 /f
settle
winpath() { # the Unix path of a folder the prefix's environment names (APPDATA, LOCALAPPDATA)
    local dir
    dir="$(wine cmd /c echo "%$1%" 2>/dev/null | tr -d '\r')"
    winepath -u "$dir" 2>/dev/null
}
APPDATA_DIR="$(winpath APPDATA)"
LOCALAPPDATA_DIR="$(winpath LOCALAPPDATA)"
case "$APPDATA_DIR:$LOCALAPPDATA_DIR" in
    "$WINEPREFIX"/*:"$WINEPREFIX"/*) ;;
    *) fail "%APPDATA% ($APPDATA_DIR) or %LOCALAPPDATA% ($LOCALAPPDATA_DIR) is not inside the prefix" ;;
esac

step "sorenda.exe --version"
out="$(wine "$EXE" --version 2>"$WORK/out/version.log" | tr -d '\r')" || fail "sorenda.exe --version failed: $(cat "$WORK/out/version.log")"
[ "$out" = "sorenda $VERSION" ] || fail "sorenda.exe --version printed \"$out\", expected \"sorenda $VERSION\""

# Every run works in WORK/run with relative paths, so the traces of the two systems name the same
# files; a path in a Windows trace then differs at most in its separators.
RUN="$WORK/run"
mkdir -p "$RUN/scripts" "$RUN/linux" "$RUN/windows"
cp tests/scripts/*.txt "$RUN/scripts/"
cd "$RUN"
# A tour of one scene started directly: taps on a grid over the screen (buttons, pictures,
# answers), the back key, and a snapshot of every object now and then.
{
    echo "frames 30"
    echo "snapshot"
    for y in 160 300 440 580 720; do
        for x in 160 400 640 880 1120; do
            echo "tap-at $x $y"
            echo "wait 0.7"
        done
        echo "snapshot"
    done
    echo "back"
    echo "wait 1.5"
    echo "snapshot"
} > scripts-tour.txt
RUNS=()   # NAME|ARGS (tab-separated arguments)
for script in scripts/*.txt; do
    for device in in en; do
        RUNS+=("$(basename "$script" .txt)-$device|--device-language	$device	--script	$script")
    done
done
while read -r scene; do
    RUNS+=("scene-${scene// /-}|--seed	25	--device-language	in	--scene	$scene	--script	scripts-tour.txt")
done < <(grep -o '"name": *"[^"]*"' "$REPO/content/build.json" | sed 's/^"name": *"\(.*\)"$/\1/')

step "${#RUNS[@]} headless scripted runs on both systems"
# One run of one system: its trace in SYSTEM/NAME.jsonl, its output and exit code in WORK/out.
play() {
    local system="$1" name="$2" code=0
    local -a args program
    IFS=$'\t' read -r -a args <<< "$3"
    if [ "$system" = linux ]; then program=("$LIN"); else program=(wine "$EXE"); fi
    "${program[@]}" --headless "${args[@]}" --data-dir "$system/$name-data" --trace "$system/$name.jsonl" \
        >"$WORK/out/$system-$name.log" 2>&1 || code=$?
    echo "$code" > "$WORK/out/$system-$name.code"
}
# The runs are independent and a headless run's trace does not depend on the speed it runs at:
# a few at a time (Wine's processes share one server).
JOBS="$(nproc)"; [ "$JOBS" -le 4 ] || JOBS=4
for run in "${RUNS[@]}"; do
    for system in linux windows; do
        while [ "$(jobs -rp | wc -l)" -ge "$JOBS" ]; do wait -n || true; done
        play "$system" "${run%%|*}" "${run#*|}" &
    done
done
wait
# The JSON of a path in a Windows trace has "\\" where Linux's has "/": both sides are read with
# every "\\" as "/", so that is the one difference allowed.
separators() { sed 's#\\\\#/#g' "$1"; }
for run in "${RUNS[@]}"; do
    name="${run%%|*}"
    for system in linux windows; do
        code="$(cat "$WORK/out/$system-$name.code")"
        [ "$code" = 0 ] || { tail -n 20 "$WORK/out/$system-$name.log" >&2; fail "the $system run $name exited $code"; }
    done
    if ! cmp -s <(separators "linux/$name.jsonl") <(separators "windows/$name.jsonl"); then
        diff <(separators "linux/$name.jsonl") <(separators "windows/$name.jsonl") | head -n 20 >&2 || true
        fail "the run $name: the Windows trace differs from the Linux trace (< Linux, > Windows; both in $RUN)"
    fi
done
events="$(cat linux/*.jsonl | wc -l)"
settle

step "window under Xvfb: main menu screenshot, Indonesian chosen, log file"
cat > window.txt <<'EOF'
wait 4
screenshot main-menu.png
tap button_corner_setting
wait 1.5
tap lang_indo
wait 1
tap close
wait 1
EOF
# Each window run on an Xvfb of its own; the two that run at once look for a free display from
# different numbers up.
xvfb() { local from="$1"; shift; xvfb-run -a -n "$from" -s "-screen 0 1920x1080x24" "$@"; }
# The two side by side. No --data-dir for Windows: the settings go where the system keeps them.
(cd linux && quiet window-linux xvfb 140 "$LIN" --seed 25 --screen 1280x800 --data-dir data --script ../window.txt --trace window.jsonl) &
linux_window=$!
(cd windows && quiet window-windows xvfb 170 wine "$EXE" --seed 25 --screen 1280x800 --script ../window.txt --trace window.jsonl)
wait "$linux_window" || fail "the Linux window run failed"
settle
grep -q '"event":"scene","name":"main menu quvela"' windows/window.jsonl || fail "the Windows window never reached the main menu"
for shot in linux/main-menu.png windows/main-menu.png; do
    [ -s "$shot" ] || fail "no screenshot $RUN/$shot"
    size="$(identify -format '%wx%h' "$shot")"
    [ "$size" = 1280x800 ] || fail "$RUN/$shot is $size, expected 1280x800"
done
# A blank or one-colour window has a handful of colours; the menu has thousands.
[ "$(identify -format '%k' linux/main-menu.png)" -gt 1000 ] || fail "the Linux screenshot $RUN/linux/main-menu.png is nearly empty"
# The clouds drift and the two clocks start a few milliseconds apart: a pixel may differ a little,
# and a few edges more. A missing picture, text or button differs in far more than 1 %.
differing="$(compare -metric AE -fuzz 10% linux/main-menu.png windows/main-menu.png null: 2>&1 || true)"
[[ "$differing" =~ ^[0-9]+$ ]] || fail "cannot compare the screenshots: $differing"
[ "$differing" -lt 10240 ] || fail "the Windows main menu differs from the Linux one in $differing of 1024000 pixels ($RUN/*/main-menu.png)"
SETTINGS="$APPDATA_DIR/Sorenda/settings.json"
[ -f "$SETTINGS" ] || fail "no settings file in %APPDATA%\\Sorenda (looked for $SETTINGS)"
grep -q '"language": *"Indonesia"' "$SETTINGS" || fail "the chosen language is not in $SETTINGS: $(cat "$SETTINGS")"
LOG="$LOCALAPPDATA_DIR/Sorenda/sorenda.log"
[ -f "$LOG" ] || fail "the window run wrote no log file in %LOCALAPPDATA%\\Sorenda (looked for $LOG)"
grep -q "sorenda $VERSION" "$LOG" || fail "the log file $LOG does not name the program: $(head -n 5 "$LOG")"

step "no OpenGL: the program says it cannot open a window and exits 1"
code=0
xvfb 170 env WINEDLLOVERRIDES="$BASE_OVERRIDES;opengl32=d" wine "$EXE" --mute --screenshot windows/none.png --after 1 \
    >"$WORK/out/no-opengl.log" 2>&1 || code=$?
settle
if [ "$code" != 1 ] || ! grep -q "cannot open a window" "$WORK/out/no-opengl.log"; then
    tail -n 20 "$WORK/out/no-opengl.log" >&2
    fail "without OpenGL the program exited $code (expected 1, saying it cannot open a window)"
fi
[ -f "$LOCALAPPDATA_DIR/Sorenda/sorenda.1.log" ] || fail "the second window run did not keep the first one's log as sorenda.1.log"
grep -q "cannot open a window" "$LOG" || fail "the log file $LOG does not say the window could not open: $(tail -n 5 "$LOG")"

OK=1
echo "== wine: ok (sorenda $VERSION for Windows: ${#RUNS[@]} headless runs, $events trace events equal to Linux's; the window, its settings and its log; $((SECONDS - STARTED)) s)"
