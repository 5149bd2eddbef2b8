#!/bin/sh
# Removes what install.sh put in place for you. Your settings, progress and logs stay in the data
# folder; the last line says where, so you can delete them too.
set -eu
fail() { echo "uninstall.sh: $*" >&2; exit 1; }

[ -n "${HOME:-}" ] || fail "HOME is not set."
lib=$HOME/.local/lib/vorda-ar
manifest=$lib/installed-files
[ -f "$manifest" ] || fail "Vorda AR is not installed for this user (there is no $manifest)."
case "${XDG_DATA_HOME:-}" in
  /*) share=$XDG_DATA_HOME ;;
  *) share=$HOME/.local/share ;;
esac

# Only the files the installer recorded, and only inside this user's home.
while IFS= read -r file; do
  case "$file" in
    "$HOME"/*) rm -f -- "$file" ;;
    *) continue ;;
  esac
  # An icon's size folders go too when nothing else is left in them.
  case "$file" in
    "$share"/icons/hicolor/*/apps/*) rmdir -- "$(dirname "$file")" "$(dirname "$(dirname "$file")")" 2>/dev/null || true ;;
  esac
done < "$manifest"
rm -rf -- "$lib"

echo "Vorda AR is removed."
echo "Your settings and progress are still in $share/vorda-ar; delete that folder to remove them too."
