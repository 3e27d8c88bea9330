#!/usr/bin/env bash
# Builds the installable game: a self-contained published program for each platform (no .NET
# install needed to run it, content/ beside the program), packed as an archive, and for Linux
# x64 the Debian package.
#
# Usage: packaging/build.sh [RID...]
#   RID: linux-x64, win-x64, osx-x64, osx-arm64 (default: all four; the platforms the Raylib-cs
#   package carries a native raylib for).
# Writes artifacts/packages/:
#   sorenda-VERSION-linux-x64.tar.gz, sorenda-VERSION-win-x64.zip,
#   sorenda-VERSION-osx-x64.tar.gz, sorenda-VERSION-osx-arm64.tar.gz,
#   sorenda_VERSION_amd64.deb (with linux-x64).
# The published folders stay in artifacts/publish/RID.
# Needs: the .NET 10 SDK; for the .deb dpkg-deb, dpkg-shlibdeps and strip (Debian: dpkg-dev);
# zip for the Windows archive.
set -euo pipefail
cd "$(dirname "$0")/.."
REPO="$PWD"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

ALL_RIDS=(linux-x64 win-x64 osx-x64 osx-arm64)
if [ "$#" -gt 0 ]; then RIDS=("$@"); else RIDS=("${ALL_RIDS[@]}"); fi
for rid in "${RIDS[@]}"; do
    case " ${ALL_RIDS[*]} " in
        *" $rid "*) ;;
        *) echo "packaging/build.sh: unknown platform $rid (one of: ${ALL_RIDS[*]})" >&2; exit 2 ;;
    esac
done

PROJECT=src/Sorenda.Desktop
PUBLISH=artifacts/publish
OUT=artifacts/packages
VERSION="$(dotnet msbuild "$PROJECT" -getProperty:Version -nologo)"
mkdir -p "$PUBLISH" "$OUT"

# The options (self-contained, trimmed framework, ReadyToRun) are in packaging/publish-options.sh.
source packaging/publish-options.sh
publish() {
    local rid="$1" dir="$PUBLISH/$1"
    rm -rf "$dir"
    echo "publish $rid -> $dir"
    dotnet publish "$PROJECT" -r "$rid" "${PUBLISH_OPTIONS[@]}" -o "$dir" -nologo -v quiet
    [ -f "$dir/content/build.json" ] || { echo "packaging/build.sh: $dir has no content/build.json" >&2; exit 1; }
}

# The archive holds one folder, sorenda-VERSION-RID/, with the program and content/ in it.
archive() {
    local rid="$1" name="sorenda-$VERSION-$1"
    local tmp="$TMP/archive-$rid"
    mkdir -p "$tmp"
    cp -a "$PUBLISH/$rid" "$tmp/$name"
    rm -f "$OUT/$name.tar.gz" "$OUT/$name.zip"
    if [ "${rid%%-*}" = win ]; then
        (cd "$tmp" && zip -q -r -X "$REPO/$OUT/$name.zip" "$name")
        echo "  $OUT/$name.zip"
    else
        tar -C "$tmp" --owner=0 --group=0 --numeric-owner -czf "$OUT/$name.tar.gz" "$name"
        echo "  $OUT/$name.tar.gz"
    fi
}

# The Debian package, from the linux-x64 published folder:
#   /usr/lib/sorenda/             the program, its runtime and content/
#   /usr/bin/sorenda              a link to the program (it finds content/ beside its real path)
#   /usr/share/applications/, /usr/share/metainfo/, /usr/share/icons/hicolor/, /usr/share/man/man6/,
#   /usr/share/doc/sorenda/       launcher entry, metainfo, icons, manual page, copyright and changelog
deb() {
    local published="$PUBLISH/linux-x64" id=id.kembangpagi.sorenda
    local changelog_version
    changelog_version="$(sed -n '1s/^sorenda (\([^)]*\)).*/\1/p' packaging/debian/changelog)"
    if [ "$changelog_version" != "$VERSION" ]; then
        echo "packaging/build.sh: packaging/debian/changelog starts at $changelog_version, the program is $VERSION; add an entry" >&2
        exit 1
    fi

    # The package's tree is built in WORK/debian/sorenda, the layout dpkg-shlibdeps expects.
    local work="$TMP/deb"
    local stage="$work/debian/sorenda"
    local lib="$stage/usr/lib/sorenda"
    install -d "$lib" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/metainfo" \
        "$stage/usr/share/man/man6" "$stage/usr/share/doc/sorenda" "$stage/usr/share/lintian/overrides" "$stage/DEBIAN"
    cp -a "$published/." "$lib/"
    # The runtime's LTTng trace provider needs liblttng-ust, which a game has no use for; the
    # runtime runs without it (it loads it only when present).
    rm -f "$lib/libcoreclrtraceptprovider.so"
    find "$lib" -type d -exec chmod 0755 {} +
    find "$lib" -type f -exec chmod 0644 {} +
    chmod 0755 "$lib/sorenda" "$lib/createdump"
    # raylib comes with its symbol table; the runtime's files keep a .comment section.
    local elf=("$lib/sorenda" "$lib/createdump")
    mapfile -t -O 2 elf < <(find "$lib" -name '*.so')
    strip --strip-unneeded --remove-section=.comment --remove-section=.note "${elf[@]}"
    ln -s ../lib/sorenda/sorenda "$stage/usr/bin/sorenda"

    install -m 0644 "packaging/linux/$id.desktop" "$stage/usr/share/applications/"
    install -m 0644 "packaging/linux/$id.metainfo.xml" "$stage/usr/share/metainfo/"
    (cd packaging/icons && find hicolor -name '*.png') | while read -r icon; do
        install -D -m 0644 "packaging/icons/$icon" "$stage/usr/share/icons/$icon"
    done
    gzip -9n < packaging/linux/sorenda.6 > "$stage/usr/share/man/man6/sorenda.6.gz"
    install -m 0644 packaging/debian/copyright "$stage/usr/share/doc/sorenda/"
    install -m 0644 content/SOURCES.md "$stage/usr/share/doc/sorenda/"
    gzip -9n < packaging/debian/changelog > "$stage/usr/share/doc/sorenda/changelog.gz"
    install -m 0644 packaging/debian/lintian-overrides "$stage/usr/share/lintian/overrides/sorenda"
    local notices
    notices="$(find "$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')" \
        -path '*microsoft.netcore.app.runtime.linux-x64*/THIRD-PARTY-NOTICES.TXT' | sort -V | tail -n 1)"
    [ -n "$notices" ] || { echo "packaging/build.sh: the .NET runtime pack's THIRD-PARTY-NOTICES.TXT is not in the NuGet cache" >&2; exit 1; }
    gzip -9n < "$notices" > "$stage/usr/share/doc/sorenda/THIRD-PARTY-NOTICES.TXT.gz"
    find "$stage/usr/share" -type f -exec chmod 0644 {} +
    find "$stage" -type d -exec chmod 0755 {} +

    # Libraries linked at load time: dpkg-shlibdeps finds their packages. The window and sound
    # libraries that raylib opens at run time (GLFW's X11 and GL, miniaudio's ALSA) are named in
    # packaging/debian/control. Its warnings are about how the .NET runtime was linked (libraries
    # linked but not used, symbols glibc has since moved), nothing this package can change.
    printf 'Source: sorenda\n\nPackage: sorenda\nArchitecture: amd64\n' > "$work/debian/control"
    local shlibs
    shlibs="$(cd "$work" && dpkg-shlibdeps -O --warnings=0 -l"debian/sorenda/usr/lib/sorenda" "${elf[@]#"$work/"}" \
        | sed -n 's/^shlibs:Depends=//p')"
    [ -n "$shlibs" ] || { echo "packaging/build.sh: dpkg-shlibdeps found no dependencies" >&2; exit 1; }

    local size
    size="$(du -sk --exclude=DEBIAN "$stage" | cut -f1)"
    sed -e "s/@VERSION@/$VERSION/" -e "s/@SIZE@/$size/" -e "s/@SHLIBS@/$shlibs/" packaging/debian/control > "$stage/DEBIAN/control"
    (cd "$stage" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum > DEBIAN/md5sums)
    chmod 0644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"

    local file="$OUT/sorenda_${VERSION}_amd64.deb"
    rm -f "$file"
    dpkg-deb --root-owner-group -Zxz --build "$stage" "$file" >/dev/null
    echo "  $file"
}

for rid in "${RIDS[@]}"; do
    publish "$rid"
    archive "$rid"
    if [ "$rid" = linux-x64 ]; then
        deb
    fi
done
