#!/usr/bin/env bash
# Builds both release archives and checks them as a player would get them: the Linux archive unpacked
# into an empty folder and run there with no SDK on the PATH and a clean data folder (version, scenes,
# a screenshot of level 1 with the system's fonts hidden when the machine allows it, a console script,
# the walkthrough, install.sh and uninstall.sh); the Windows archive's file list and program. ./test runs it.
#   tools/package-check.sh [--keep DIR]   (DIR keeps the screenshot of level 1 and the archives)
set -uo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
keep=""
if [ "${1:-}" = --keep ]; then
    keep="${2:?--keep needs a folder}"
    mkdir -p "$keep"
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

failures=0
fail() { echo "package-check: FAIL: $*"; failures=$((failures + 1)); }
pass() { echo "package-check: ok: $*"; }

if ! "$here/tools/package.sh" --out "$work/dist"; then
    echo "package-check: FAIL: tools/package.sh"
    exit 1
fi

version="$(dotnet msbuild "$here/src/Pyramid.Desktop/Pyramid.Desktop.csproj" -getProperty:Version -nologo)"
linux="$work/dist/pyramid-$version-linux-x64.tar.gz"
windows="$work/dist/pyramid-$version-win-x64.zip"
for archive in "$linux" "$windows"; do
    [ -s "$archive" ] || { echo "package-check: FAIL: no $archive"; exit 1; }
done

# --- Linux: unpacked into an empty folder, run with no SDK and nothing of the developer's around.
unpacked="$work/unpacked"
mkdir "$unpacked"
tar -xzf "$linux" -C "$unpacked"
game="$unpacked/pyramid-$version"
[ -x "$game/pyramid" ] || { echo "package-check: FAIL: no pyramid program in the archive's pyramid-$version/"; exit 1; }
home="$work/home"
data="$work/data"
mkdir -p "$home" "$data"

display_run=()
[ -z "${DISPLAY:-}" ] && display_run=(xvfb-run -a)
player() {
    (cd "$game" && env -u DOTNET_ROOT -u DOTNET_ROOT_X64 -u DOTNET_HOST_PATH -u MSBuildExtensionsPath \
        PATH=/usr/bin:/bin HOME="$home" XDG_DATA_HOME="$home/.local/share" "$@")
}

if [ "$(player ./pyramid --version)" = "pyramid $version" ]; then
    pass "--version prints pyramid $version"
else
    fail "--version printed '$(player ./pyramid --version 2>&1)', not 'pyramid $version'"
fi

# Every scene through the loader's checks: a component, field or operation the trimming took away shows here.
if player ./pyramid validate >"$work/validate.txt" 2>&1; then
    pass "$(tail -1 "$work/validate.txt")"
else
    cat "$work/validate.txt"
    fail "validate in the unpacked build"
fi

# Level 1 in a window. Where a private mount is allowed (root, as in CI), the system's font folders are
# hidden so the text must come from the bundled fonts.
shot="$work/level1.png"
hide_fonts=false
if [ "$(id -u)" -eq 0 ] && unshare --mount true 2>/dev/null; then
    hide_fonts=true
fi
screenshot=(./pyramid screenshot --scene EgyptLevel1 --out "$shot" --seconds 1 --data-dir "$data" --verbose)
if $hide_fonts; then
    player unshare --mount sh -c 'for d in /usr/share/fonts /usr/local/share/fonts; do [ -d "$d" ] && mount -t tmpfs none "$d"; done; exec "$@"' \
        sh "${display_run[@]}" "${screenshot[@]}" >"$work/screenshot.txt" 2>&1
else
    player "${display_run[@]}" "${screenshot[@]}" >"$work/screenshot.txt" 2>&1
fi
status=$?
if [ "$status" -eq 0 ] && [ "$(stat -c %s "$shot" 2>/dev/null || echo 0)" -gt 100000 ]; then
    pass "screenshot of level 1 ($(stat -c %s "$shot") bytes)"
else
    cat "$work/screenshot.txt"
    fail "screenshot of level 1 (exit $status)"
fi
if grep -E "Text: font .* not found|no font covers" "$work/screenshot.txt"; then
    fail "the bundled fonts were not used"
elif $hide_fonts; then
    pass "text drawn from the bundled fonts with the system's fonts hidden"
fi
[ -f "$data/progress.db" ] || fail "no progress.db in the clean data folder"

# A console script on the unpacked build: a solved objective, saved, is put back when the level loads again.
cat >"$work/script.txt" <<'SCRIPT'
load EgyptLevel1
show Objective1
flag save Level1Objective1Clear
load EgyptLevel1
flags
show Objective1
SCRIPT
if player ./pyramid console --script "$work/script.txt" --data-dir "$data" >"$work/console.txt" 2>&1 &&
    grep -qx "flag: Level1Objective1Clear = true" "$work/console.txt" &&
    [ "$(grep -A2 -x "object: Objective1" "$work/console.txt" | grep '^active:' | tr '\n' ' ')" = "active: true active: false " ]; then
    pass "console script (a saved objective is restored on re-entry)"
else
    cat "$work/console.txt"
    fail "console script"
fi
# The bot plays every level on the trimmed runtime: the game's logic end to end, as the player's copy runs it.
if player ./pyramid walkthrough --data-dir "$work/walkthrough" >"$work/walkthrough.txt" 2>&1; then
    pass "walkthrough: $(grep -c 'result: ok' "$work/walkthrough.txt") levels"
else
    cat "$work/walkthrough.txt"
    fail "walkthrough on the unpacked build"
fi

# install.sh and uninstall.sh into a scratch XDG data folder; the saves there must survive the uninstall.
xdg="$work/xdg"
mkdir -p "$xdg/pyramid"
echo "a save" >"$xdg/pyramid/progress.db"
if player env XDG_DATA_HOME="$xdg" ./install.sh >"$work/install.txt" 2>&1; then
    entry="$xdg/applications/pyramid.desktop"
    if [ -f "$entry" ] && grep -qxF "Exec=\"$game/pyramid\"" "$entry" && grep -qx "X-Pyramid-Version=$version" "$entry"; then
        pass "install.sh wrote the desktop entry"
    else
        cat "$entry" 2>/dev/null
        fail "install.sh: desktop entry missing or wrong"
    fi
    if command -v desktop-file-validate >/dev/null 2>&1; then
        desktop-file-validate "$entry" && pass "desktop entry valid" || fail "desktop-file-validate"
    fi
    for size in 16 24 32 48 64 128 256 512; do
        [ -f "$xdg/icons/hicolor/${size}x${size}/apps/pyramid.png" ] || fail "install.sh: no ${size}x${size} icon"
    done
    if player env XDG_DATA_HOME="$xdg" ./uninstall.sh >"$work/uninstall.txt" 2>&1 &&
        [ ! -e "$entry" ] && [ -z "$(find "$xdg/icons" -name pyramid.png 2>/dev/null)" ] &&
        [ "$(cat "$xdg/pyramid/progress.db")" = "a save" ]; then
        pass "uninstall.sh removed the entry and icons and kept the saves"
    else
        cat "$work/uninstall.txt"
        fail "uninstall.sh"
    fi
else
    cat "$work/install.txt"
    fail "install.sh"
fi

# --- Windows: it cannot run here, so its file list and its program's header are checked.
top="pyramid-$version"
{
    printf '%s\n' "$top/" "$top/Pyramid.exe" "$top/README.txt" "$top/e_sqlite3.dll" "$top/libHarfBuzzSharp.dll" \
        "$top/libSkiaSharp.dll" "$top/raylib.dll" "$top/fonts/" "$top/fonts/LICENSE-IPAfont.txt" "$top/fonts/LICENSE-Noto.txt" \
        "$top/ads.settings"
    for font in NotoSans-Regular NotoSans-Bold NotoSansArabic-Regular NotoSansArabic-Bold \
        NotoSansDevanagari-Regular NotoSansDevanagari-Bold ipag; do
        echo "$top/fonts/$font.ttf"
    done
    (cd "$here" && find scenes locale \( -type d -printf "$top/%p/\n" \) -o \( -type f -printf "$top/%p\n" \))
} | LC_ALL=C sort >"$work/windows-expected.txt"
unzip -Z1 "$windows" | LC_ALL=C sort >"$work/windows-actual.txt"
if diff "$work/windows-expected.txt" "$work/windows-actual.txt" >"$work/windows-diff.txt"; then
    pass "Windows archive holds exactly the expected $(wc -l <"$work/windows-actual.txt") entries"
else
    cat "$work/windows-diff.txt"
    fail "Windows archive's file list"
fi
unzip -q "$windows" "$top/Pyramid.exe" -d "$work/win"
exe="$work/win/$top/Pyramid.exe"
# A PE program: "MZ", then at the offset in 0x3C "PE\0\0"; the subsystem (2, a window program) sits
# 68 bytes into the optional header, which follows the 20-byte file header.
read_u16() { od -An -tu2 -j "$2" -N2 "$1" | tr -d ' '; }
read_u32() { od -An -tu4 -j "$2" -N4 "$1" | tr -d ' '; }
pe="$(read_u32 "$exe" 60)"
if [ "$(head -c2 "$exe")" = "MZ" ] && [ "$(od -An -c -j "$pe" -N2 "$exe" | tr -d ' ')" = "PE" ] &&
    [ "$(read_u16 "$exe" $((pe + 4)))" = 34404 ] && [ "$(read_u16 "$exe" $((pe + 24 + 68)))" = 2 ]; then
    pass "Pyramid.exe is a 64-bit Windows window program"
else
    fail "Pyramid.exe is not a 64-bit Windows window program"
fi

echo "package-check: linux-x64 $(stat -c %s "$linux") bytes, win-x64 $(stat -c %s "$windows") bytes"
if [ -n "$keep" ]; then
    cp "$linux" "$windows" "$keep/"
    [ -f "$shot" ] && cp "$shot" "$keep/level1.png"
fi
[ "$failures" -eq 0 ]
