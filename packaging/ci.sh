#!/usr/bin/env bash
# Tests the Debian package the way a family installs it, on this machine (needs root or sudo):
# builds the linux-x64 package, validates it (desktop-file-validate, appstreamcli, lintian),
# installs it with apt-get, runs the installed program as a user would (a fresh home folder, from
# a folder that is no checkout, no --content), takes a screenshot of the main menu under Xvfb,
# removes the package and checks that only the user's settings are left.
# Needs (Debian): dpkg-dev desktop-file-utils appstream lintian xvfb xauth, and what the window
# needs (see .ci/run). Usage: packaging/ci.sh
set -euo pipefail
cd "$(dirname "$0")/.."
REPO="$PWD"

SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
export DEBIAN_FRONTEND=noninteractive
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"
ID=id.kembangpagi.sorenda

step() { echo "== packaging: $*"; }
fail() { echo "packaging/ci.sh: $*" >&2; exit 1; }

WORK="$(mktemp -d)"
INSTALLED=""
cleanup() {
    # A failed run does not leave the package installed.
    if [ -n "$INSTALLED" ] && dpkg-query -W -f='${db:Status-Status}' sorenda 2>/dev/null | grep -qx installed; then
        $SUDO apt-get remove -y -q sorenda >/dev/null || true
    fi
    rm -rf "$WORK"
}
trap cleanup EXIT

step "build"
packaging/build.sh linux-x64
VERSION="$(dotnet msbuild src/Sorenda.Desktop -getProperty:Version -nologo)"
DEB="$REPO/artifacts/packages/sorenda_${VERSION}_amd64.deb"
[ -f "$DEB" ] || fail "no package at $DEB"

step "validate"
# The files as the package installs them: the launcher entry, and the metainfo with the entry and
# icons it names.
dpkg-deb -x "$DEB" "$WORK/tree"
desktop-file-validate "$WORK/tree/usr/share/applications/$ID.desktop"
appstreamcli validate-tree --no-net "$WORK/tree"
rm -rf "$WORK/tree"
lintian --fail-on error "$DEB"

step "install"
INSTALLED=1
(cd "$(dirname "$DEB")" && $SUDO apt-get install -y -q --no-install-recommends "./$(basename "$DEB")")
[ "$(command -v sorenda)" = /usr/bin/sorenda ] || fail "sorenda is not /usr/bin/sorenda after the install"
for f in /usr/lib/sorenda/content/build.json "/usr/share/applications/$ID.desktop" "/usr/share/metainfo/$ID.metainfo.xml" \
    "/usr/share/icons/hicolor/48x48/apps/$ID.png" /usr/share/man/man6/sorenda.6.gz /usr/share/doc/sorenda/copyright; do
    [ -f "$f" ] || fail "the package did not install $f"
done
dpkg -L sorenda | sort > "$WORK/files.txt"

# From here on a user: a home of their own, no XDG_CONFIG_HOME, working in a folder that is no
# checkout, so the program can only find its content beside itself in /usr/lib/sorenda.
export HOME="$WORK/home"
unset XDG_CONFIG_HOME
mkdir -p "$HOME/work"
cd "$HOME/work"

step "sorenda --version"
out="$(sorenda --version)"
[ "$out" = "sorenda $VERSION" ] || fail "sorenda --version printed \"$out\", expected \"sorenda $VERSION\""

step "headless scripted run"
cat > play.txt <<'EOF'
# splash, then the main menu; Learn opens the learning boards' menu; back returns
wait 4
tap button_belajar
wait 1.5
back
wait 1.5
snapshot
EOF
sorenda --headless --script play.txt --trace trace.jsonl
for scene in "splash" "main menu quvela" "select menu quvela"; do
    grep -qF "\"event\":\"scene\",\"name\":\"$scene\"" trace.jsonl || fail "the headless run never reached \"$scene\" (trace: $PWD/trace.jsonl)"
done
grep -q '"event":"play"' trace.jsonl || fail "the headless run played no clip"
[ "$(grep '"event":"scene"' trace.jsonl | tail -n 1 | sed 's/.*"name":"\([^"]*\)".*/\1/')" = "main menu quvela" ] \
    || fail "back from the learning boards' menu did not return to the main menu"

step "every scene of the build, from the installed content"
printf 'frames 30\n' > scene.txt
scenes="$(grep -o '"name": *"[^"]*"' /usr/lib/sorenda/content/build.json | sed 's/^"name": *"\(.*\)"$/\1/')"
[ -n "$scenes" ] || fail "no scenes in /usr/lib/sorenda/content/build.json"
while read -r scene; do
    sorenda --headless --scene "$scene" --script scene.txt --trace scene.jsonl \
        || fail "the installed program cannot run the scene \"$scene\""
    grep -qF "\"event\":\"scene\",\"name\":\"$scene\"" scene.jsonl || fail "the scene \"$scene\" was never loaded"
done <<< "$scenes"
echo "$(wc -l <<< "$scenes") scenes"

step "window under Xvfb: main menu screenshot, language chosen"
cat > window.txt <<EOF
wait 4
screenshot $PWD/main-menu.png
tap button_corner_setting
wait 1.5
tap lang_indo
wait 1
tap close
wait 1
EOF
xvfb-run -a -s "-screen 0 1920x1080x24" sorenda --screen 1280x800 --script window.txt --trace window.jsonl
grep -q '"event":"scene","name":"main menu quvela"' window.jsonl || fail "the window never reached the main menu"
[ -s main-menu.png ] || fail "no screenshot"
[ "$(head -c 8 main-menu.png | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "the screenshot is not a PNG"
size="$(od -An -tu1 -j16 -N8 main-menu.png | awk '{ print $1*16777216+$2*65536+$3*256+$4 "x" $5*16777216+$6*65536+$7*256+$8 }')"
[ "$size" = 1280x800 ] || fail "the screenshot is $size, expected 1280x800"
# A blank or single-colour window compresses to a few kilobytes; the menu does not.
[ "$(stat -c %s main-menu.png)" -gt 100000 ] || fail "the screenshot is nearly empty"
SETTINGS="$HOME/.config/sorenda/settings.json"
grep -q '"language": *"Indonesia"' "$SETTINGS" || fail "the chosen language is not in $SETTINGS"

step "remove"
cd "$REPO"
$SUDO apt-get remove -y -q sorenda
INSTALLED=""
status="$(dpkg-query -W -f='${db:Status-Status}' sorenda 2>/dev/null || echo not-installed)"
[ "$status" = not-installed ] || fail "after apt-get remove the package is \"$status\", expected not-installed"
left=0
while read -r f; do
    # Shared folders (/usr/share/icons/hicolor/...) stay; every file and every folder of our own goes.
    if [ -e "$f" ] || [ -L "$f" ]; then
        if [ ! -d "$f" ] || [[ "$f" == *sorenda* ]]; then
            echo "left behind: $f" >&2
            left=1
        fi
    fi
done < "$WORK/files.txt"
[ "$left" = 0 ] || fail "apt-get remove left files behind"
[ -s "$SETTINGS" ] || fail "apt-get remove took the user's settings"
echo "== packaging: ok (sorenda $VERSION installed, played, removed; the user's settings stay)"
