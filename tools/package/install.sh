#!/bin/sh
# Installs Zanbrook for this user into ~/.local (XDG_DATA_HOME for the menu entry and icons):
#   ~/.local/lib/zanbrook/            the program, its runtime and assets
#   ~/.local/bin/zanbrook             the command
#   $XDG_DATA_HOME/applications/zanbrook.desktop
#   $XDG_DATA_HOME/icons/hicolor/{256x256,512x512}/apps/zanbrook.png
# Running it again replaces an earlier install. uninstall.sh takes it all away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
[ -x "$here/lib/Zanbrook.Desktop" ] || { echo "install.sh: run me from the unpacked package (lib/ is missing)" >&2; exit 1; }

base="$HOME/.local"
data="${XDG_DATA_HOME:-$base/share}"
case "$data" in /*) ;; *) data="$base/share" ;; esac
lib="$base/lib/zanbrook"
bin="$base/bin/zanbrook"

mkdir -p "$base/lib" "$base/bin" "$data/applications"
# Copy beside the old install, then swap, so that a failed copy leaves the old one working.
rm -rf "$lib.new"
cp -R "$here/lib" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"

cat > "$bin.new" <<WRAP
#!/bin/sh
# zanbrook launcher (written by install.sh)
exec "$lib/Zanbrook.Desktop" "\$@"
WRAP
chmod 755 "$bin.new"
mv "$bin.new" "$bin"

for size in 256 512; do
  dir="$data/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  cp "$here/icons/icon-$size.png" "$dir/zanbrook.png"
done
# The entry names the command by its full path: ~/.local/bin is not on every PATH.
sed "s|@BIN@|$bin|" "$here/zanbrook.desktop" > "$data/applications/zanbrook.desktop"
chmod 644 "$data/applications/zanbrook.desktop"
cp "$here/uninstall.sh" "$lib/uninstall.sh"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
# No icon cache of our own (a stale one would hide other programs' icons): a newer folder tells the desktop to look again.
touch "$data/icons/hicolor" 2>/dev/null || true

echo "Zanbrook is installed: $bin"
case ":${PATH:-}:" in *":$base/bin:"*) ;; *) echo "($base/bin is not on your PATH; the menu entry works all the same)" ;; esac
