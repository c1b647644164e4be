#!/bin/sh
# Puts Pyramid in this user's application menu: the desktop entry and the icon at every size, in the XDG
# data folder ($XDG_DATA_HOME, else ~/.local/share). Needs no root. The game itself stays in this folder;
# run this again after moving the folder. uninstall.sh takes the entry and the icon away again.
set -eu

game_dir=$(cd "$(dirname "$0")" && pwd -P)
case $game_dir in
    *'
'*) echo "install: the game's folder name holds a line break; move the game to a plain folder first" >&2; exit 1 ;;
esac
if [ ! -x "$game_dir/pyramid" ]; then
    echo "install: no pyramid program in $game_dir" >&2
    exit 1
fi

data_home=${XDG_DATA_HOME:-}
case $data_home in
    /*) ;;
    *) data_home="$HOME/.local/share" ;;
esac
apps="$data_home/applications"
icons="$data_home/icons/hicolor"

# The program's path as one quoted argument of Exec (quote, backquote, dollar and backslash escaped
# inside the quotes), then as a desktop entry's string (backslash doubled) with % doubled.
quoted=$(printf '%s' "$game_dir/pyramid" | sed -e 's/[\\"`$]/\\&/g')
exec_line=$(printf '"%s"' "$quoted" | sed -e 's/\\/\\\\/g' -e 's/%/%%/g')

mkdir -p "$apps"
entry="$apps/pyramid.desktop"
tmp="$entry.tmp.$$"
while IFS= read -r line || [ -n "$line" ]; do
    case $line in
        Exec=*) printf 'Exec=%s\n' "$exec_line" ;;
        *) printf '%s\n' "$line" ;;
    esac
done <"$game_dir/share/pyramid.desktop" >"$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$entry"
echo "install: $entry"

for icon in "$game_dir"/share/icons/hicolor/*/apps/pyramid.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$icons/$size/apps"
    cp -f "$icon" "$icons/$size/apps/pyramid.png"
    chmod 644 "$icons/$size/apps/pyramid.png"
done
echo "install: icons in $icons"

# Let running menus notice; neither tool is needed for the entry to work.
if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$apps" 2>/dev/null || true
fi
touch "$icons" 2>/dev/null || true
if [ -f "$icons/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$icons" 2>/dev/null || true
fi
echo "install: Pyramid is in the application menu (Games)"
