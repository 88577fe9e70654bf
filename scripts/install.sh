#!/usr/bin/env bash
# Installs the published linux-x64 game for the desktop: the executable and its libraries in
# PREFIX/lib/citysmash, a command in PREFIX/bin, the menu entry in PREFIX/share/applications and
# the icon at every size in PREFIX/share/icons/hicolor. PREFIX is ~/.local unless given.
# Usage: scripts/install.sh [--prefix DIR] [--from DIR] [--uninstall]
#   --from DIR   the published folder to install (default: dist/linux-x64, made by ./publish if missing)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
prefix="$HOME/.local"
from=""
uninstall=false
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --from) [ $# -ge 2 ] || { echo "install: --from needs a folder" >&2; exit 2; }; from="$2"; shift 2 ;;
    --uninstall) uninstall=true; shift ;;
    -h | --help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install: unknown option '$1'" >&2; echo "usage: scripts/install.sh [--prefix DIR] [--from DIR] [--uninstall]" >&2; exit 2 ;;
  esac
done
mkdir -p "$prefix"
prefix="$(cd "$prefix" && pwd)"
lib="$prefix/lib/citysmash"
bin="$prefix/bin/citysmash"
entry="$prefix/share/applications/citysmash.desktop"
icons="$prefix/share/icons/hicolor"

refresh() {
  # The desktop's caches, where it keeps them; a desktop without them reads the folders directly.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if $uninstall; then
  rm -rf "$lib"
  rm -f "$bin" "$entry"
  find "$icons" -path '*/apps/citysmash.png' -delete 2>/dev/null || true
  refresh
  echo "removed CitySmash from $prefix"
  exit 0
fi

if [ -z "$from" ]; then
  from="$root/dist/linux-x64"
  [ -x "$from/citysmash" ] || "$root/publish" linux-x64
fi
[ -x "$from/citysmash" ] || { echo "install: $from holds no citysmash executable" >&2; exit 1; }

rm -rf "$lib"
mkdir -p "$lib" "$(dirname "$bin")" "$(dirname "$entry")" "$icons"
cp -R "$from/." "$lib/"
# A command that runs the real executable, so it finds the settings file and libraries beside it.
printf '#!/bin/sh\nexec "%s/citysmash" "$@"\n' "$lib" > "$bin"
chmod +x "$bin"
sed "s|^Exec=.*|Exec=$bin|" "$root/packaging/citysmash.desktop" > "$entry"
"$lib/citysmash" icon --theme "$icons" >/dev/null
refresh
echo "installed CitySmash $("$bin" --version | cut -d' ' -f2) in $prefix: run citysmash, or find it among the desktop's games"
