#!/bin/sh
# Takes away what install.sh put into ~/.local. Your scores and settings
# (~/.local/share/zanbrook, ~/.config/zanbrook) stay; delete those folders yourself to forget them.
set -eu
[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
base="$HOME/.local"
data="${XDG_DATA_HOME:-$base/share}"
case "$data" in /*) ;; *) data="$base/share" ;; esac
bin="$base/bin/zanbrook"

# Only our own launcher is removed, never another program of the same name.
if [ -f "$bin" ] && grep -q "zanbrook launcher (written by install.sh)" "$bin" 2>/dev/null; then rm -f "$bin"; fi
rm -rf "$base/lib/zanbrook"
rm -f "$data/applications/zanbrook.desktop"
for size in 256 512; do rm -f "$data/icons/hicolor/${size}x${size}/apps/zanbrook.png"; done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Zanbrook is uninstalled (your scores and settings are kept)."
