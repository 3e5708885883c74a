#!/usr/bin/env bash
# Builds the player downloads: a self-contained game for each platform, packed as an archive named
# with the version and the platform.
#
#   bash tools/release.sh [--out DIR] [--bundle-id ID] [RID ...]
#
# RIDs default to linux-x64 win-x64 osx-arm64 osx-x64; DIR defaults to artifacts/release; ID, the macOS
# bundle identifier, defaults to BundleIdentifier in Directory.Build.props. Needs the
# .NET SDK, tar, gzip and zip. Every build is compiled ahead of time (ReadyToRun) for a fast first frame.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/release"
rids=()
bundle_id=""
while (($#)); do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --bundle-id) bundle_id="$2"; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
    -*) echo "release: unknown switch $1" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for tool in dotnet tar gzip zip; do
  command -v "$tool" >/dev/null || { echo "release: $tool is needed" >&2; exit 2; }
done

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
[[ -n "$version" ]] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 2; }
[[ -n "$bundle_id" ]] || bundle_id="$(sed -n 's:.*<BundleIdentifier>\(.*\)</BundleIdentifier>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
# Reverse-DNS letters, digits, hyphens and dots, as macOS accepts for CFBundleIdentifier.
[[ "$bundle_id" =~ ^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$ ]] || { echo "release: '$bundle_id' is not a bundle identifier like org.tavrolet.game" >&2; exit 2; }
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
packaging="$root/tools/release"
icons="$root/assets/icon"

game="$root/src/Tavrolet.Desktop/Tavrolet.Desktop.csproj"

# One restore for every platform, in locked mode: the packages are exactly those of the lock files, and a
# lock file that no longer matches Directory.Packages.props stops the release here. It also fetches the
# runtime packs that a plain build leaves out.
restore() {
  echo "release: restoring (locked)"
  dotnet restore "$game" --locked-mode -p:PublishReadyToRun=true -p:EnableRuntimePackDownload=true \
    -p:EnableAppHostPackDownload=true -nologo -v quiet </dev/null >"$work/restore.log" 2>&1 \
    || { cat "$work/restore.log" >&2; echo "release: the locked restore failed" >&2; exit 1; }
}

# Fills $1 with a self-contained ReadyToRun build for RID $2, its program named Tavrolet.
publish() {
  local dir="$1" rid="$2"
  echo "release: publishing $rid"
  dotnet publish "$game" --no-restore -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:DebugType=embedded -p:SatelliteResourceLanguages=en%3Buk%3Bru \
    -o "$dir" -nologo -v quiet </dev/null >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "release: publishing $rid failed" >&2; exit 1; }
  # The game server runs inside the game: its own program host is not part of a player's download.
  rm -f "$dir"/Tavrolet.GameServer{,.exe,.deps.json,.runtimeconfig.json}
  # The program host finds Tavrolet.Desktop.dll by the name built into it, so it can carry the game's name.
  if [[ "$rid" == win-* ]]; then
    mv "$dir/Tavrolet.Desktop.exe" "$dir/Tavrolet.exe"
  else
    mv "$dir/Tavrolet.Desktop" "$dir/Tavrolet"
  fi
}

# Plain modes whoever unpacks it: folders and programs 755, everything else 644.
normalize_modes() {
  local dir="$1"
  find "$dir" -type d -exec chmod 755 {} +
  find "$dir" -type f -exec chmod 644 {} +
  find "$dir" -type f \( -name Tavrolet -o -name createdump -o -name install.sh -o -name '*.so' -o -name '*.so.*' -o -name '*.dylib' \) \
    -exec chmod 755 {} +
}

# Copies a packaging template with the version filled in.
template() { sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_ID@/$bundle_id/g" "$packaging/$1" >"$2"; }

linux() {
  local rid="$1" name="Tavrolet-$version-$rid"
  local dir="$work/$name"
  publish "$dir" "$rid"
  template tavrolet.desktop "$dir/tavrolet.desktop"
  template INSTALL-linux.txt "$dir/INSTALL.txt"
  cp "$packaging/install.sh" "$dir/install.sh"
  mkdir -p "$dir/icons"
  cp -R "$icons/hicolor" "$dir/icons/hicolor"
  normalize_modes "$dir"
  tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
  echo "release: $out/$name.tar.gz"
}

windows() {
  local rid="$1" name="Tavrolet-$version-$rid"
  local dir="$work/$name"
  publish "$dir" "$rid"
  template README-windows.txt "$dir/README.txt"
  normalize_modes "$dir"
  rm -f "$out/$name.zip"
  (cd "$work" && zip -qr9 "$out/$name.zip" "$name")
  echo "release: $out/$name.zip"
}

# A Tavrolet.app bundle: Info.plist and the icon set under Contents, the program under Contents/MacOS.
macos() {
  local rid="$1" name="Tavrolet-$version-$rid"
  local dir="$work/$name"
  local app="$dir/Tavrolet.app"
  mkdir -p "$app/Contents/Resources"
  publish "$app/Contents/MacOS" "$rid"
  template Info.plist "$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  cp "$icons/tavrolet.icns" "$app/Contents/Resources/tavrolet.icns"
  template README-macos.txt "$dir/README.txt"
  normalize_modes "$dir"
  rm -f "$out/$name.zip"
  # zip keeps the Unix modes, so the program stays executable after macOS unpacks it.
  (cd "$dir" && zip -qr9 -y "$out/$name.zip" Tavrolet.app README.txt)
  echo "release: $out/$name.zip"
}

restore
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) linux "$rid" ;;
    win-*) windows "$rid" ;;
    osx-*) macos "$rid" ;;
    *) echo "release: no packaging for $rid" >&2; exit 2 ;;
  esac
done
