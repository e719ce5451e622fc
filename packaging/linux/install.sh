#!/usr/bin/env bash
# Installs a published Linux build for the current user: the executable into ~/.local/bin, the
# desktop entry into the applications menu and the icon in its three sizes into the icon theme.
# Usage: packaging/linux/install.sh [FOLDER]   (FOLDER holds the publish: CargoTown, icons/, cargotown.desktop;
# default artifacts/publish/linux-x64). PREFIX=/usr/local installs for everyone instead.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
from="${1:-$here/../../artifacts/publish/linux-x64}"
prefix="${PREFIX:-$HOME/.local}"
data="${XDG_DATA_HOME:-$prefix/share}"
[ "$prefix" != "$HOME/.local" ] && data="$prefix/share"

[ -x "$from/CargoTown" ] || { echo "install: no CargoTown executable in $from (run packaging/publish.sh first)" >&2; exit 2; }
install -Dm755 "$from/CargoTown" "$prefix/bin/CargoTown"
for size in 48 128 256; do
  install -Dm644 "$from/icons/cargotown-$size.png" "$data/icons/hicolor/${size}x${size}/apps/cargotown.png"
done
# The menu starts the game by its full path: ~/.local/bin is not on every session's PATH.
sed "s|^Exec=.*|Exec=$prefix/bin/CargoTown|" "$from/cargotown.desktop" > "$from/cargotown.desktop.tmp"
install -Dm644 "$from/cargotown.desktop.tmp" "$data/applications/cargotown.desktop"
rm -f "$from/cargotown.desktop.tmp"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "CargoTown installed: $prefix/bin/CargoTown (menu entry and icon under $data)"
