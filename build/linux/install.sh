#!/bin/sh
# Installs Throng for this user only (no root needed): the game into ~/.local/share/throng-game,
# a menu entry and the icon into the desktop's per-user folders. Run it again to update.
# Your progress is kept apart, in ~/.local/share/throng, and stays when the game is removed.
set -eu

here="$(cd "$(dirname "$0")" && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
game_dir="$data_home/throng-game"
apps="$data_home/applications"
icons="$data_home/icons/hicolor"

# A fresh copy, so files an older version had and this one dropped do not linger.
if [ "$here" != "$game_dir" ]; then
    rm -rf "$game_dir.new"
    mkdir -p "$game_dir.new"
    cp -R "$here"/. "$game_dir.new"/
    rm -rf "$game_dir"
    mv "$game_dir.new" "$game_dir"
fi
chmod +x "$game_dir/Throng"

mkdir -p "$apps" "$icons/256x256/apps" "$icons/64x64/apps"
cp "$game_dir/icons/throng-256.png" "$icons/256x256/apps/throng.png"
cp "$game_dir/icons/throng-64.png" "$icons/64x64/apps/throng.png"
# The entry names the folder the game went to; a path with spaces is quoted for Exec.
sed -e "s|^Exec=@GAME_DIR@/Throng|Exec=\"$game_dir/Throng\"|" -e "s|@GAME_DIR@|$game_dir|g" \
    "$game_dir/throng.desktop" > "$apps/throng.desktop"
chmod 644 "$apps/throng.desktop"

# Menus notice the new entry sooner with this; it is not needed.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true

echo "Throng is installed in $game_dir; start it from your desktop's menu or with $game_dir/Throng"
echo "To remove it: $game_dir/uninstall.sh"
