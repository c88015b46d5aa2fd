#!/usr/bin/env bash
# Builds the packages a player downloads: the game published self-contained (the .NET runtime inside, no SDK
# needed) for each runtime, its content beside the executable, one archive per runtime in out/packages, named with
# the game's version.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

# the runtimes the window library ships native builds for
runtimes=(linux-x64 win-x64 osx-x64 osx-arm64)

usage() {
  cat <<EOF
Usage: scripts/package.sh [--dev] [--out DIR] [RUNTIME...]
  RUNTIME     one or more of: ${runtimes[*]} (all of them when none is named)
  --dev       keep the development scenes and templates (Scenes/Dev, Prefabs/Dev) and the bot recordings
              (Tests); the archive's name then ends in "-dev"
  --out DIR   where the archives go (default: out/packages)
Archives: Rollway-VERSION-linux-x64.tar.gz, Rollway-VERSION-win-x64.zip, Rollway-VERSION-osx-x64.zip and
Rollway-VERSION-osx-arm64.zip (a Rollway.app bundle).
EOF
}

dev=false
out=$root/out/packages
wanted=()
while [ $# -gt 0 ]; do
  case $1 in
    --dev) dev=true ;;
    --out) [ $# -ge 2 ] || { echo "package.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift ;;
    -h|--help) usage; exit 0 ;;
    -*) echo "package.sh: unknown option $1" >&2; usage >&2; exit 2 ;;
    *)
      if [[ " ${runtimes[*]} " != *" $1 "* ]]; then
        echo "package.sh: no package for runtime \"$1\": the window library ships native builds only for ${runtimes[*]}" >&2
        exit 2
      fi
      wanted+=("$1") ;;
  esac
  shift
done
[ ${#wanted[@]} -gt 0 ] || wanted=("${runtimes[@]}")
for tool in dotnet tar zip; do
  command -v "$tool" >/dev/null || { echo "package.sh: \"$tool\" is needed and is not on the PATH" >&2; exit 2; }
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
property() { dotnet msbuild app/Rollway.csproj -nologo -getProperty:"$1"; }
product=$(property Product)
version=$(property Version)
id=$(tr '[:upper:]' '[:lower:]' <<<"$product")
suffix=""
$dev && suffix="-dev"

# Fills the templates of packaging/ with the product's name and version.
fill() { sed -e "s/@PRODUCT@/$product/g" -e "s/@VERSION@/$version/g" -e "s/@ID@/$id/g" "$1" > "$2"; }

# The content a player needs: not the game's sources (Assets/Scripts), build outputs or notes, and the
# development scenes, their templates and the recordings only with --dev.
copy_content() {
  local dest=$1
  local excludes=(--exclude=./Scripts --exclude=bin --exclude=obj --exclude=README.md)
  $dev || excludes+=(--exclude=./Scenes/Dev --exclude=./Prefabs/Dev --exclude=./Tests)
  mkdir -p "$dest"
  tar -C Assets "${excludes[@]}" -cf - . | tar -C "$dest" -xf -
}

# Archives are made with sorted names and fixed owners, so the same files give the same listing.
tar_gz() { tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner -czf "$2" "$3"; }
zip_dir() { (cd "$1" && rm -f "$2" && zip -qry -X "$2" "$3"); }

package() {
  local rid=$1
  local name=$product-$version$suffix-$rid
  local stage=$root/out/stage/$rid
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "== $name"
  if ! dotnet publish app/Rollway.csproj -c Release -r "$rid" -p:RollwayPlayerBuild=true -o "$stage/publish" -nologo -v quiet; then
    echo "package.sh: publishing for $rid failed (see above; a runtime pack that cannot be restored, such as" \
      "Microsoft.NETCore.App.Runtime.$rid, is reported as NU1101 or NU1102)" >&2
    return 1
  fi
  case $rid in
    linux-*)
      local dir=$stage/$name
      mv "$stage/publish" "$dir"
      copy_content "$dir/Assets"
      cp "$dir/Assets/Icons/$product.png" "$dir/$product.png"
      fill packaging/linux/Rollway.desktop "$dir/$product.desktop"
      fill packaging/linux/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
      chmod +x "$dir/$product.desktop" "$dir/install-desktop-entry.sh"
      tar_gz "$stage" "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz" ;;
    win-*)
      local dir=$stage/$name
      mv "$stage/publish" "$dir"
      copy_content "$dir/Assets"
      zip_dir "$stage" "$out/$name.zip" "$name"
      echo "$out/$name.zip" ;;
    osx-*)
      local app=$stage/$product.app
      mkdir -p "$app/Contents/Resources"
      mv "$stage/publish" "$app/Contents/MacOS"
      copy_content "$app/Contents/Resources/Assets"
      cp packaging/icons/Rollway.icns "$app/Contents/Resources/$product.icns"
      fill packaging/macos/Info.plist "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      zip_dir "$stage" "$out/$name.zip" "$product.app"
      echo "$out/$name.zip" ;;
  esac
  rm -rf "$stage"
}

failed=()
for rid in "${wanted[@]}"; do
  package "$rid" || failed+=("$rid")
done
rmdir "$root/out/stage" 2>/dev/null || true
if [ ${#failed[@]} -gt 0 ]; then
  echo "package.sh: no package for ${failed[*]}" >&2
  exit 1
fi
