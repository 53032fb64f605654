#!/bin/sh
# Removes what install.sh put in place: the game's folder, its menu entry and its icons.
# Your progress (~/.local/share/throng, or $THRONG_DATA_DIR) is left alone.
set -eu

data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
game_dir="$data_home/throng-game"
apps="$data_home/applications"
icons="$data_home/icons/hicolor"

rm -f "$apps/throng.desktop" "$icons/256x256/apps/throng.png" "$icons/64x64/apps/throng.png"
rm -rf "$game_dir"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true

echo "Throng is removed. Your progress is still in ${THRONG_DATA_DIR:-$data_home/throng}; delete that folder to forget it."
