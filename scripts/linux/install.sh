#!/bin/sh
# Installs Vorda AR for you alone, with no root rights: the program under ~/.local/lib/vorda-ar,
# the command ~/.local/bin/vorda-ar, and the menu entry, icons and AppStream data under
# ~/.local/share (or $XDG_DATA_HOME). Run it again to update; uninstall.sh takes it all away.
set -eu
here=$(dirname "$(readlink -f "$0")")
fail() { echo "install.sh: $*" >&2; exit 1; }

[ -n "${HOME:-}" ] && [ -d "$HOME" ] || fail "HOME is not set to a folder; nothing was installed."
[ -x "$here/app/vorda-ar" ] || fail "run me from the unpacked release folder (no app/vorda-ar beside me)."
case "${XDG_DATA_HOME:-}" in
  /*) share=$XDG_DATA_HOME ;;
  *) share=$HOME/.local/share ;;
esac
lib=$HOME/.local/lib/vorda-ar
bin=$HOME/.local/bin
manifest=$lib/installed-files

# Never write over a folder that another install or the player made.
if [ -e "$lib" ] && [ ! -f "$manifest" ]; then
  fail "$lib exists but was not made by this installer; move it away first."
fi
if [ -e "$bin/vorda-ar" ] || [ -L "$bin/vorda-ar" ]; then
  [ "$(readlink "$bin/vorda-ar")" = "$lib/vorda-ar" ] || fail "$bin/vorda-ar exists and is not this installer's link; move it away first."
fi

# The new program goes in beside the old one and replaces it in one step.
rm -rf "$lib.new"
mkdir -p "$lib.new" "$bin" "$share/applications" "$share/metainfo"
cp -R "$here/app" "$here/vorda-ar" "$here/uninstall.sh" "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"
: > "$manifest"
put() { # put SOURCE TARGET: copies a file and records it for uninstall.sh
  mkdir -p "$(dirname "$2")"
  cp "$1" "$2.tmp" && chmod 644 "$2.tmp" && mv -f "$2.tmp" "$2"
  echo "$2" >> "$manifest"
}

ln -sfn "$lib/vorda-ar" "$bin/vorda-ar"
echo "$bin/vorda-ar" >> "$manifest"

# The menu runs the command by its full path: ~/.local/bin is not on every desktop session's PATH.
sed -e "s|^Exec=vorda-ar\$|Exec=\"$bin/vorda-ar\"|" -e "s|^TryExec=vorda-ar\$|TryExec=$bin/vorda-ar|" \
  "$here/share/applications/vorda-ar.desktop" > "$lib/vorda-ar.desktop"
put "$lib/vorda-ar.desktop" "$share/applications/vorda-ar.desktop"
rm -f "$lib/vorda-ar.desktop"
for icon in "$here"/share/icons/hicolor/*/apps/vorda-ar.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  put "$icon" "$share/icons/hicolor/$size/apps/vorda-ar.png"
done
put "$here/share/metainfo/com.vorda.ar.metainfo.xml" "$share/metainfo/com.vorda.ar.metainfo.xml"

# Desktops watch these folders and pick up the entry and icons by themselves; no cache is
# written (a cache in the home folder would outlive the uninstall).

echo "Vorda AR $(cat "$here/VERSION") is installed in $lib."
echo "Start it from your desktop's menu (Games), or with: $bin/vorda-ar"
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH, so the plain command 'vorda-ar' is not found in a terminal.)" ;;
esac
echo "To remove it: $lib/uninstall.sh"
