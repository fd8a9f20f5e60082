#!/usr/bin/env bash
# Builds the self-contained release archives of the game and its command-line tools.
# Usage: tools/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
# Archives go to artifacts/release/, or to $OUT. Each is checked before the script reports it.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=${OUT:-$root/artifacts/release}
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/Quorvix.Desktop/Quorvix.Desktop.csproj -getProperty:Version)

# The game, then each tool that exists in this tree, found by its program name.
projects=(src/Quorvix.Desktop/Quorvix.Desktop.csproj)
for tool in quorvix-file quorvix-sim quorvix-workshop; do
  found=$(grep -l "<AssemblyName>$tool</AssemblyName>" src/*/*.csproj 2>/dev/null | head -n 1 || true)
  [ -n "$found" ] && projects+=("$found")
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for rid in "${rids[@]}"; do
  name=quorvix2-$version-$rid
  stage=$work/$rid
  for project in "${projects[@]}"; do
    echo "publish: $(basename "$project" .csproj) for $rid"
    # Embedded symbols keep file and line in a player's crash log without shipping .pdb files.
    dotnet publish "$project" -c Release -r "$rid" --self-contained -p:DebugType=embedded \
      -o "$stage" --nologo -v quiet
  done
  python3 tools/release/licenses.py "$stage" "$stage/licenses"

  case $rid in
    linux-*)
      cp packaging/quorvix2.desktop packaging/quorvix2.png packaging/install-desktop-entry.sh "$stage/"
      chmod +x "$stage/install-desktop-entry.sh"
      mv "$stage" "$work/$name"
      tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz
      ;;
    win-*)
      cp packaging/register-links.cmd "$stage/"
      mv "$stage" "$work/$name"
      rm -f "$out/$name.zip"
      python3 tools/release/zip_folder.py "$work" "$name" "$out/$name.zip"
      archive=$out/$name.zip
      ;;
    osx-*)
      # A macOS application bundle: programs in MacOS/, data and icon in Resources/.
      app="$work/$name/Quorvix 2.app/Contents"
      mkdir -p "$app/Resources"
      mv "$stage/content" "$stage/licenses" "$app/Resources/"
      mv "$stage" "$app/MacOS"
      cp packaging/quorvix2.icns "$app/Resources/"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
      tar -C "$work/$name" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "Quorvix 2.app"
      archive=$out/$name.tar.gz
      ;;
    *)
      echo "publish: no archive layout for $rid" >&2
      exit 2
      ;;
  esac
  python3 tools/release/check_archive.py "$archive" "$rid"
  echo "publish: $archive ($(du -h "$archive" | cut -f1))"
done
