#!/bin/sh
# Takes Pyramid out of this user's application menu: removes the desktop entry and the icons install.sh
# put in the XDG data folder. The saves ($XDG_DATA_HOME/pyramid, else ~/.local/share/pyramid) stay, and so
# does this folder: delete it by hand to remove the game itself.
set -eu

game_dir=$(cd "$(dirname "$0")" && pwd -P)
data_home=${XDG_DATA_HOME:-}
case $data_home in
    /*) ;;
    *) data_home="$HOME/.local/share" ;;
esac
apps="$data_home/applications"
icons="$data_home/icons/hicolor"

entry="$apps/pyramid.desktop"
# Only what this game wrote: another program's pyramid.desktop is left alone, and so are its icons
# unless they are this game's own (this release's, or any release's when its entry was there).
ours=false
if [ -f "$entry" ] && grep -q '^X-Pyramid-Version=' "$entry"; then
    ours=true
    rm -f "$entry"
    echo "uninstall: removed $entry"
fi

for icon in "$game_dir"/share/icons/hicolor/*/apps/pyramid.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    installed="$icons/$size/apps/pyramid.png"
    if [ -f "$installed" ] && { $ours || cmp -s "$icon" "$installed"; }; then
        rm -f "$installed"
        rmdir "$icons/$size/apps" "$icons/$size" 2>/dev/null || true
    fi
done
echo "uninstall: removed the icons from $icons"

if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$apps" ]; then
    update-desktop-database -q "$apps" 2>/dev/null || true
fi
[ -d "$icons" ] && touch "$icons" 2>/dev/null || true
if [ -f "$icons/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$icons" 2>/dev/null || true
fi

saves="$data_home/pyramid"
if [ -d "$saves" ]; then
    echo "uninstall: your saves stay in $saves"
fi
echo "uninstall: done; delete $game_dir to remove the game itself"
