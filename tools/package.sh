#!/usr/bin/env bash
# Builds the release players download: dist/pyramid-VERSION-linux-x64.tar.gz and
# dist/pyramid-VERSION-win-x64.zip, each self-contained (the .NET runtime inside, trimmed where it is
# safe), with the scenes, the fonts the text layer shapes with and their licences, the icon, and on
# Linux the desktop entry with install.sh and uninstall.sh. ./pyramid package runs it.
#   tools/package.sh [--out DIR] [--only linux-x64|win-x64]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

out="$here/dist"
runtimes=(linux-x64 win-x64)
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="${2:?--out needs a folder}"; shift 2 ;;
        --only)
            case "${2:-}" in
                linux-x64|win-x64) runtimes=("$2") ;;
                *) echo "package: --only takes linux-x64 or win-x64" >&2; exit 2 ;;
            esac
            shift 2 ;;
        *) echo "package: unexpected '$1' (usage: pyramid package [--out DIR] [--only linux-x64|win-x64])" >&2; exit 2 ;;
    esac
done
mkdir -p "$out"
out="$(cd "$out" && pwd)"

project="$here/src/Pyramid.Desktop/Pyramid.Desktop.csproj"
version="$(dotnet msbuild "$project" -getProperty:Version -nologo)"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
    echo "package: the project file's Version '$version' is not a release version" >&2
    exit 1
fi

# The fonts of the text layer's table, taken from the system's font packages with their licences.
font_files=(NotoSans-Regular.ttf NotoSans-Bold.ttf NotoSansArabic-Regular.ttf NotoSansArabic-Bold.ttf
    NotoSansDevanagari-Regular.ttf NotoSansDevanagari-Bold.ttf ipag.ttf)
font_licences=(
    "/usr/share/doc/fonts-noto-core/copyright:LICENSE-Noto.txt"
    "/usr/share/doc/fonts-ipafont-gothic/copyright:LICENSE-IPAfont.txt"
)
find_font() {
    local found
    found="$(find /usr/share/fonts -name "$1" \( -type f -o -type l \) -print -quit 2>/dev/null)"
    [ -n "$found" ] && readlink -f "$found"
}
for file in "${font_files[@]}"; do
    if ! find_font "$file" >/dev/null; then
        echo "package: font $file not found; install fonts-noto-core and fonts-ipafont-gothic (tools/install-test-deps.sh)" >&2
        exit 1
    fi
done
for pair in "${font_licences[@]}"; do
    [ -f "${pair%%:*}" ] || { echo "package: licence ${pair%%:*} not found" >&2; exit 1; }
done
for tool in tar gzip zip; do
    command -v "$tool" >/dev/null 2>&1 || { echo "package: $tool is needed (Debian: apt-get install $tool)" >&2; exit 1; }
done

# Apart from the developers' build (bin/ and obj/ of each project), so neither undoes the other.
work="$here/artifacts/package"
rm -rf "$work/stage" "$work/publish" "$work/icon"
mkdir -p "$work/stage" "$work/publish"

echo "package: drawing the icon"
"$here/pyramid" icon --out "$work/icon" >/dev/null

add_fonts() {
    local folder="$1/fonts"
    mkdir -p "$folder"
    for file in "${font_files[@]}"; do
        cp "$(find_font "$file")" "$folder/$file"
    done
    for pair in "${font_licences[@]}"; do
        cp "${pair%%:*}" "$folder/${pair##*:}"
    done
    chmod 644 "$folder"/*
}

add_readme() {
    sed "s/@VERSION@/$version/g" "$here/tools/packaging/README.txt" >"$1/README.txt"
}

publish() {
    local rid="$1" target="$work/publish/$1"
    echo "package: publishing $rid"
    local extra=()
    [ "$rid" = win-x64 ] && extra+=("-p:PyramidIcon=$work/icon/pyramid.ico")
    if ! dotnet publish "$project" -c Release -r "$rid" -p:PublishProfile=Release \
        --artifacts-path "$work/build" -p:DebugType=embedded "${extra[@]}" -o "$target" \
        --nologo -v quiet -clp:ErrorsOnly >"$work/publish-$rid.log" 2>&1; then
        cat "$work/publish-$rid.log" >&2
        echo "package: publishing $rid failed" >&2
        exit 1
    fi
    # Native libraries' debug symbols are for their own developers, not for players.
    find "$target" -name '*.pdb' -delete
}

archive_name() { echo "pyramid-$version-$1"; }

for rid in "${runtimes[@]}"; do
    publish "$rid"
    name="$(archive_name "$rid")"
    top="pyramid-$version"
    stage="$work/stage/$rid/$top"
    mkdir -p "$stage"
    cp -a "$work/publish/$rid/." "$stage/"
    add_fonts "$stage"
    add_readme "$stage"
    if [ "$rid" = linux-x64 ]; then
        mkdir -p "$stage/share"
        sed "s/@VERSION@/$version/g" "$here/tools/packaging/pyramid.desktop" >"$stage/share/pyramid.desktop"
        for png in "$work/icon"/pyramid-*.png; do
            size="${png##*/pyramid-}"; size="${size%.png}"
            mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
            cp "$png" "$stage/share/icons/hicolor/${size}x${size}/apps/pyramid.png"
        done
        cp "$here/tools/packaging/install.sh" "$here/tools/packaging/uninstall.sh" "$stage/"
        chmod 755 "$stage/pyramid" "$stage/install.sh" "$stage/uninstall.sh"
        rm -f "$out/$name.tar.gz"
        (cd "$work/stage/$rid" && tar --sort=name --owner=0 --group=0 --numeric-owner -cf - "$top" | gzip -9n >"$out/$name.tar.gz")
        echo "package: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
    else
        mv "$stage/pyramid.exe" "$stage/Pyramid.exe"
        sed -i 's/$/\r/' "$stage/README.txt"
        rm -f "$out/$name.zip"
        (cd "$work/stage/$rid" && find "$top" -print | LC_ALL=C sort | zip -q -X -9 "$out/$name.zip" -@)
        echo "package: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
    fi
done

(cd "$out" && sha256sum pyramid-"$version"-*.tar.gz pyramid-"$version"-*.zip 2>/dev/null >"SHA256SUMS-$version" || true)
echo "package: version $version"
