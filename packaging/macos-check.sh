#!/usr/bin/env bash
# Checks the macOS builds without running them (they cannot run here). For osx-x64 and
# osx-arm64, the archive packaging/build.sh writes is unpacked and must hold
# sorenda-VERSION-RID/ with the program (executable for all) and content/build.json beside it;
# the program is a Mach-O executable and every .dylib a Mach-O dynamic library, each for the
# archive's processor (a universal file must hold that processor's part); on arm64 each also
# carries a code signature, as macOS on Apple silicon loads no unsigned code (the README's
# codesign step signs the program again after unpacking; it cannot sign what has none).
# Usage: packaging/macos-check.sh [--no-build]
#   --no-build   check the archives already in artifacts/packages/
set -euo pipefail
cd "$(dirname "$0")/.."

BUILD=1
case "${1:-}" in
    "") ;;
    --no-build) BUILD="" ;;
    *) echo "usage: packaging/macos-check.sh [--no-build]" >&2; exit 2 ;;
esac

fail() { echo "packaging/macos-check.sh: $*" >&2; exit 1; }
WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

VERSION="$(dotnet msbuild src/Sorenda.Desktop -getProperty:Version -nologo)"
if [ -n "$BUILD" ]; then
    packaging/build.sh osx-x64 osx-arm64 >"$WORK/build.log" 2>&1 || { tail -n 40 "$WORK/build.log" >&2; fail "packaging/build.sh osx-x64 osx-arm64 failed"; }
fi

# Mach-O fields are little-endian, the fat (universal) header big-endian.
u32() { od -An -tu4 --endian="$3" -j"$2" -N4 "$1" | tr -d ' '; }
MH_MAGIC_64=$((0xfeedfacf)) FAT_MAGIC=$((0xcafebabe))
MH_EXECUTE=2 MH_DYLIB=6 LC_CODE_SIGNATURE=$((0x1d))

# macho FILE CPUTYPE FILETYPE SIGNED: fails unless FILE is (or holds) a 64-bit Mach-O of that
# processor and file type, and, when SIGNED is 1, with a code signature.
macho() {
    local file="$1" cpu="$2" type="$3" signed="$4" name="${1#"$WORK"/*/}" at=0
    if [ "$(u32 "$file" 0 big)" = "$FAT_MAGIC" ]; then
        local count i found=""
        count="$(u32 "$file" 4 big)"
        for ((i = 0; i < count; i++)); do
            if [ "$(u32 "$file" $((8 + 20 * i)) big)" = "$cpu" ]; then
                found=1
                at="$(u32 "$file" $((8 + 20 * i + 8)) big)"
            fi
        done
        [ -n "$found" ] || fail "$name is a universal file without the $RID part"
    fi
    [ "$(u32 "$file" "$at" little)" = "$MH_MAGIC_64" ] || fail "$name is no 64-bit Mach-O file"
    local got
    got="$(u32 "$file" $((at + 4)) little)"
    [ "$got" = "$cpu" ] || fail "$name is built for processor type $(printf 0x%x "$got"), not $RID's"
    [ "$(u32 "$file" $((at + 12)) little)" = "$type" ] || fail "$name is not a Mach-O $([ "$type" = "$MH_EXECUTE" ] && echo executable || echo 'dynamic library')"
    [ "$signed" = 1 ] || return 0
    # The load commands follow the 32-byte header: each a command and its size in bytes.
    local ncmds size words=() i=0 n
    ncmds="$(u32 "$file" $((at + 16)) little)"
    size="$(u32 "$file" $((at + 20)) little)"
    read -r -a words <<< "$(od -An -v -tu4 --endian=little -j$((at + 32)) -N"$size" "$file" | tr -s ' \n' ' ')"
    for ((n = 0; n < ncmds; n++)); do
        [ "${words[i]}" = "$LC_CODE_SIGNATURE" ] && return 0
        i=$((i + words[i + 1] / 4))
    done
    fail "$name has no code signature: macOS on Apple silicon will not load it"
}

for RID in osx-x64 osx-arm64; do
    case "$RID" in
        osx-x64) CPU=$((0x01000007)) SIGNED=0 ;;
        osx-arm64) CPU=$((0x0100000c)) SIGNED=1 ;;
    esac
    ARCHIVE="artifacts/packages/sorenda-$VERSION-$RID.tar.gz"
    [ -f "$ARCHIVE" ] || fail "no $ARCHIVE (run packaging/build.sh $RID)"
    mkdir -p "$WORK/$RID"
    tar -xzf "$ARCHIVE" -C "$WORK/$RID"
    DIR="$WORK/$RID/sorenda-$VERSION-$RID"
    [ -f "$DIR/sorenda" ] && [ -x "$DIR/sorenda" ] || fail "$ARCHIVE holds no executable sorenda-$VERSION-$RID/sorenda"
    [ -f "$DIR/content/build.json" ] || fail "$ARCHIVE holds no content/build.json beside the program"
    macho "$DIR/sorenda" "$CPU" "$MH_EXECUTE" "$SIGNED"
    dylibs=0
    while read -r lib; do
        macho "$lib" "$CPU" "$MH_DYLIB" "$SIGNED"
        dylibs=$((dylibs + 1))
    done < <(find "$DIR" -name '*.dylib')
    for lib in libraylib.dylib libcoreclr.dylib libSystem.Native.dylib; do
        [ -f "$DIR/$lib" ] || fail "$ARCHIVE holds no $lib"
    done
    echo "== macos: $RID ok (the program and $dylibs libraries for $RID$([ "$SIGNED" = 1 ] && echo ', each signed'), content/ beside them)"
done
