#!/usr/bin/env bash
# Builds Kelvora for linux-x64 as a folder and a tarball, self-contained and ready-to-run: the
# machine it goes to needs no .NET. The folder holds the program (lib/), a `kelvora` command
# beside it, the launcher, the .kelvora file type, the icons and install.sh.
#
#   publish.sh [--out DIR]    into DIR (default: artifacts/ in the repository)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
artifacts="$repo/artifacts"
case "${1:-}" in
  --out) [ -n "${2:-}" ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }; artifacts="$(mkdir -p "$2" && cd "$2" && pwd)" ;;
  "") ;;
  *) echo "publish.sh: unknown option '$1' (publish.sh [--out DIR])" >&2; exit 2 ;;
esac
cd "$repo"

version="$(dotnet msbuild src/Kelvora.Desktop -getProperty:Version)"
name="kelvora-$version-linux-x64"
out="$artifacts/$name"
rm -rf "$out" "$artifacts/$name.tar.gz"
mkdir -p "$out"

dotnet publish src/Kelvora.Desktop -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -o "$out/lib"
# The command is lower case, as commands are; the program finds its files through its real path.
mv "$out/lib/Kelvora" "$out/lib/kelvora"
ln -s lib/kelvora "$out/kelvora"

# The icons are drawn by the program itself, which also shows the build runs without the SDK.
"$out/lib/kelvora" --write-icons "$out/share/icons/hicolor"
install -Dm644 packaging/kelvora.desktop "$out/share/applications/kelvora.desktop"
install -Dm644 packaging/kelvora-mime.xml "$out/share/mime/packages/kelvora.xml"
install -m755 tools/install.sh "$out/install.sh"

tar -C "$artifacts" --owner=0 --group=0 --numeric-owner --sort=name -czf "$artifacts/$name.tar.gz" "$name"
echo "Published $("$out/lib/kelvora" --version)"
echo "  folder:  $out"
echo "  tarball: $artifacts/$name.tar.gz ($(du -h "$artifacts/$name.tar.gz" | cut -f1))"
