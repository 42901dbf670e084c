#!/usr/bin/env bash
# Installs a published Kelvora for this user, under ~/.local: the program in lib/kelvora, the
# command in bin, the launcher, the icons and the .kelvora file type in share.
#
#   install.sh [FOLDER]       install the build in FOLDER (default: the folder this script is
#                             in, when it holds a build, else the newest one tools/publish.sh made)
#   install.sh --uninstall    take it all away again; settings, line-ups and pictures stay
#
# Honours XDG_DATA_HOME for the share part, as the desktop does when it looks for launchers.
set -euo pipefail

usage() { sed -n '2,7s/^# \{0,1\}//p' "$0"; }

uninstall=false
folder=""
for arg in "$@"; do
  case "$arg" in
    --uninstall) uninstall=true ;;
    -h|--help) usage; exit 0 ;;
    -*) echo "install.sh: unknown option '$arg'" >&2; usage >&2; exit 2 ;;
    *) [ -z "$folder" ] || { echo "install.sh: one build folder only" >&2; exit 2; }; folder="$arg" ;;
  esac
done

case "${HOME:-}" in
  /?*) ;;
  *) echo "install.sh: HOME must name your home folder (an absolute path)" >&2; exit 1 ;;
esac
prefix="$HOME/.local"
share="${XDG_DATA_HOME:-$prefix/share}"
case "$share" in /*) ;; *) share="$prefix/share" ;; esac
app="$prefix/lib/kelvora"
command="$prefix/bin/kelvora"
launcher="$share/applications/kelvora.desktop"
mime="$share/mime/packages/kelvora.xml"
icons="$share/icons/hicolor"

# The desktop's caches, refreshed where their tools are installed.
refresh() {
  if command -v update-mime-database >/dev/null && [ -d "$share/mime/packages" ]; then update-mime-database "$share/mime"; fi
  if command -v update-desktop-database >/dev/null && [ -d "$share/applications" ]; then update-desktop-database -q "$share/applications"; fi
  if command -v gtk-update-icon-cache >/dev/null && [ -d "$icons" ]; then gtk-update-icon-cache -q -f -t "$icons" || true; fi
}

if $uninstall; then
  # The command is removed only when it is the link this script made.
  if [ -L "$command" ] && [ "$(readlink "$command")" = "$app/kelvora" ]; then rm -f "$command"; fi
  rm -rf "$app"
  rm -f "$launcher" "$mime" "$icons"/*/apps/kelvora.png
  refresh
  echo "Kelvora is uninstalled. Your settings, line-ups, logs and pictures are kept (see README: where Kelvora keeps your files)."
  exit 0
fi

if [ -z "$folder" ]; then
  here="$(cd "$(dirname "$0")" && pwd)"
  if [ -x "$here/lib/kelvora" ]; then
    folder="$here"
  else
    folder="$(ls -dt "$here"/../artifacts/kelvora-*-linux-x64 2>/dev/null | head -n 1 || true)"
    [ -n "$folder" ] || { echo "install.sh: no build to install; run tools/publish.sh first, or name the build folder" >&2; exit 1; }
  fi
fi
folder="$(cd "$folder" && pwd)"
for part in lib/kelvora share/applications/kelvora.desktop share/mime/packages/kelvora.xml share/icons/hicolor; do
  [ -e "$folder/$part" ] || { echo "install.sh: $folder is not a Kelvora build (no $part)" >&2; exit 1; }
done

# The launcher names the command by its full path, so it starts even where ~/.local/bin is not on
# PATH. Exec quoting: the path in double quotes with \ " ` $ escaped, then every \ doubled and
# every % doubled, as desktop files ask.
exec_path="$(printf '%s' "$command" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
try_path="$(printf '%s' "$command" | sed -e 's/\\/\\\\/g')"

mkdir -p "$prefix/lib" "$prefix/bin" "$share/applications" "$share/mime/packages" "$icons"
# A fresh copy beside the old one, then swapped in, so a failed copy leaves the old install whole.
rm -rf "$app.new"
cp -a "$folder/lib" "$app.new"
rm -rf "$app"
mv "$app.new" "$app"
ln -sfn "$app/kelvora" "$command"
sed -e "s|^Exec=kelvora |Exec=\"$(printf '%s' "$exec_path" | sed 's/[|&\\]/\\&/g')\" |" \
    -e "s|^TryExec=kelvora\$|TryExec=$(printf '%s' "$try_path" | sed 's/[|&\\]/\\&/g')|" \
    "$folder/share/applications/kelvora.desktop" > "$launcher"
cp "$folder/share/mime/packages/kelvora.xml" "$mime"
(cd "$folder/share/icons/hicolor" && find . -name kelvora.png) | while read -r icon; do
  mkdir -p "$icons/$(dirname "$icon")"
  cp "$folder/share/icons/hicolor/$icon" "$icons/$icon"
done
refresh

echo "Kelvora is installed: start it from the applications menu, or run $command"
case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH; the menu entry works without it)" ;; esac
