#!/usr/bin/env bash
# Installs the Debian packages the window tests need (a virtual X screen, X input, the X
# clipboard tool, a window manager, fonts) and the desktop tools the install tests run (launcher check, file
# types, launching), only those that are missing. Needs root (or sudo) for apt-get.
set -euo pipefail

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xdotool >/dev/null || need+=(xdotool)
command -v xclip >/dev/null || need+=(xclip)
command -v xwd >/dev/null || need+=(x11-apps)
command -v xprop >/dev/null || need+=(x11-utils)
# A window manager for the tests of what only one does (maximising), and its command-line remote.
command -v openbox >/dev/null || need+=(openbox)
command -v wmctrl >/dev/null || need+=(wmctrl)
# The keyboard test chooses a French layout.
command -v setxkbmap >/dev/null || need+=(x11-xkb-utils)
command -v fc-match >/dev/null || need+=(fontconfig)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core fonts-dejavu-extra)
[ -d /usr/share/fonts/truetype/liberation ] || need+=(fonts-liberation)
[ -d /usr/share/fonts/truetype/noto ] || need+=(fonts-noto-core)
# Faces for the names in Japanese and in Korean, which the other fonts lack.
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
[ -d /usr/share/fonts/truetype/nanum ] || need+=(fonts-nanum)
command -v desktop-file-validate >/dev/null || need+=(desktop-file-utils)
command -v xdg-mime >/dev/null || need+=(xdg-utils)
command -v update-mime-database >/dev/null || need+=(shared-mime-info)
command -v mimetype >/dev/null || need+=(libfile-mimeinfo-perl)
command -v gio >/dev/null || need+=(libglib2.0-bin)
command -v git >/dev/null || need+=(git)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0)

if [ ${#need[@]} -eq 0 ]; then
  exit 0
fi
sudo=""
[ "$(id -u)" -eq 0 ] || sudo="sudo"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
