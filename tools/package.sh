#!/usr/bin/env bash
# Builds the players' downloads: a self-contained GutRush for each platform in dist/, with an archive of each.
#   tools/package.sh [--out DIR] [RID ...]      (default RIDs: linux-x64 win-x64 osx-arm64)
# Needs only the .NET SDK (the runtime packs come through the NuGet restore), tar, and zip or python3 for Windows.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$repo/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "package.sh: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
    -h|--help) sed -n '2,4p' "$0"; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "package.sh: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
desktop="$repo/src/GutRush.Desktop/GutRush.Desktop.csproj"
version="$(dotnet msbuild "$desktop" -getProperty:Version)"
[ -n "$version" ] || { echo "package.sh: no Version in Directory.Build.props" >&2; exit 1; }

# Everything built here goes under one folder of its own, so a package build never touches the
# bin/ and obj/ folders that a development build or a running test suite is using.
work="$out/.build"
mkdir -p "$work/icons"

# The icons, rendered from the splash logo by our own tool.
dotnet build "$repo/tools/GutRush.IconGen/GutRush.IconGen.csproj" -c Release --artifacts-path "$work" -v quiet -nologo >/dev/null
dotnet "$work/bin/GutRush.IconGen/release/GutRush.IconGen.dll" "$repo/content/sprites/ui/logo.svg" \
  --png "$work/icons/gutrush.png" --size 256 --ico "$work/icons/gutrush.ico" \
  --crop 0,120,1100,680 --plate '#FFF6E6' >/dev/null

nuget_root="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')"
licence() { # package version file-in-package name-in-archive
  local src="$nuget_root/$1/$2/$3"
  [ -f "$src" ] || { echo "package.sh: licence file missing: $src" >&2; exit 1; }
  cp "$src" "$dir/licenses/$4"
}

for rid in "${rids[@]}"; do
  name="GutRush-$version-$rid"
  dir="$out/$name"
  echo "== $name"
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
  icon=()
  case "$rid" in win-*) icon=(-p:ApplicationIcon="$work/icons/gutrush.ico") ;; esac
  dotnet publish "$desktop" -c Release -r "$rid" -p:GutRushPackage=true "${icon[@]}" \
    --artifacts-path "$work" -o "$dir" -v quiet -nologo | { grep -v "^ *Optimizing assemblies\|^ *GutRush.Desktop ->\|^$" || true; }

  # Symbols are for us, not for the player's download.
  find "$dir" -maxdepth 1 -name '*.pdb' -delete

  case "$rid" in
    win-*) exe="GutRush.exe" data='%APPDATA%\GutRush' ;;
    osx-*) exe="GutRush" data='~/Library/Application Support/GutRush' ;;
    *) exe="GutRush" data='$XDG_DATA_HOME/GutRush (usually ~/.local/share/GutRush)' ;;
  esac
  [ -f "$dir/$exe" ] || { echo "package.sh: $dir/$exe was not built" >&2; exit 1; }
  [ -f "$dir/content/build.json" ] || { echo "package.sh: the content folder is missing in $dir" >&2; exit 1; }

  sed -e "s|@VERSION@|$version|g" -e "s|@RID@|$rid|g" -e "s|@EXE@|$exe|g" -e "s|@DATA@|$data|g" \
    "$repo/tools/package/README.txt" > "$dir/README.txt"

  mkdir -p "$dir/licenses"
  cp "$repo/tools/package/licenses/"*.txt "$dir/licenses/"
  cp "$repo/content/fonts/"*.LICENSE.txt "$dir/licenses/"
  runtime_version="$(sed -n 's/.*"version": *"\([0-9][^"]*\)".*/\1/p' "$dir/GutRush.runtimeconfig.json" | head -n 1)"
  licence "microsoft.netcore.app.runtime.$rid" "$runtime_version" LICENSE.TXT dotnet-runtime.LICENSE.txt
  licence "microsoft.netcore.app.runtime.$rid" "$runtime_version" THIRD-PARTY-NOTICES.TXT dotnet-runtime.THIRD-PARTY-NOTICES.txt
  skia_version="$(sed -n 's/.*"SkiaSharp\/\([0-9.]*\)".*/\1/p' "$dir/GutRush.deps.json" | head -n 1)"
  licence skiasharp "$skia_version" LICENSE.txt SkiaSharp.LICENSE.txt
  case "$rid" in
    win-*) skia_natives=skiasharp.nativeassets.win32 ;;
    osx-*) skia_natives=skiasharp.nativeassets.macos ;;
    *) skia_natives=skiasharp.nativeassets.linux.nodependencies ;;
  esac
  # Skia's own licence and those of what it builds in (HarfBuzz, libpng, zlib, FreeType, ...).
  licence "$skia_natives" "$skia_version" THIRD-PARTY-NOTICES.txt Skia.THIRD-PARTY-NOTICES.txt
  harfbuzz_version="$(sed -n 's/.*"HarfBuzzSharp\/\([0-9.]*\)".*/\1/p' "$dir/GutRush.deps.json" | head -n 1)"
  if [ -n "$harfbuzz_version" ]; then
    licence harfbuzzsharp "$harfbuzz_version" LICENSE.txt HarfBuzzSharp.LICENSE.txt
  fi

  if [ "${rid%%-*}" = linux ]; then
    cp "$work/icons/gutrush.png" "$dir/gutrush.png"
    cp "$repo/tools/package/gutrush.desktop" "$dir/gutrush.desktop"
    cp "$repo/tools/package/install-desktop-entry.sh" "$dir/install-desktop-entry.sh"
    chmod +x "$dir/install-desktop-entry.sh" "$dir/$exe"
  fi

  case "$rid" in
    win-*)
      if command -v zip >/dev/null 2>&1; then
        (cd "$out" && zip -qr -9 "$name.zip" "$name")
      else
        (cd "$out" && python3 -m zipfile -c "$name.zip" "$name")
      fi
      archive="$out/$name.zip" ;;
    *)
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      archive="$out/$name.tar.gz" ;;
  esac
  echo "$archive $(du -k "$archive" | cut -f1) KiB"
done
