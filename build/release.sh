#!/usr/bin/env bash
# Makes the release archives in dist/, one per system, from Linux:
#   build/release.sh [VERSION] [RID...]
# VERSION defaults to the one in Directory.Build.props; the RIDs to all four: linux-x64,
# win-x64, osx-arm64, osx-x64. Each archive holds the game as one self-contained program (the
# native libraries inside it), LICENSE, the third-party notices and a short how-to-start text:
#   dist/tambrix-VERSION-linux-x64.tar.gz   Tambrix (single executable) + tambrix.desktop + icon
#   dist/tambrix-VERSION-win-x64.zip        Tambrix.exe (windowed, with icon and version resource)
#   dist/tambrix-VERSION-osx-*.zip          Tambrix.app (Info.plist, icon)
# linux-arm64 is not made: raylib's native library for it comes in no package we can use.
set -euo pipefail
cd "$(dirname "$0")/.."

version="${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)}"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "release.sh: '$version' is not a version such as 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
shift || true
rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p dist
command -v zip >/dev/null || { echo "release.sh: needs zip (apt-get install -y zip)" >&2; exit 1; }

# The icon as the game draws it, in every form the systems want.
dotnet run build/icons.cs -- "$work/icons" >/dev/null
cat build/package/THIRD-PARTY-NOTICES.txt assets/fonts/LICENSE-DejaVu.txt >"$work/THIRD-PARTY-NOTICES.txt"

publish() { # RID OUT
  # ReadyToRun: the code arrives compiled, which reached the first frame in about 0.6 of the time
  # the JIT with its warm-up thread took (see JitWarmup). Compressed: half the size (32 MB rather
  # than 60 MB for Linux) for a few tens of milliseconds more at start. Trimmed: the trim
  # analysis is clean (warnings are errors).
  dotnet publish src/Tambrix.Desktop -c Release -r "$1" --self-contained \
    -p:Version="$version" -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:EnableCompressionInSingleFile=true \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -p:TambrixIcon="$work/icons/tambrix.ico" -o "$2" >"$work/publish-$1.log" \
    || { cat "$work/publish-$1.log" >&2; exit 1; }
}

for rid in "${rids[@]}"; do
  name="tambrix-$version-$rid"
  stage="$work/$name"
  mkdir -p "$stage"
  publish "$rid" "$work/out-$rid"
  cp LICENSE "$work/THIRD-PARTY-NOTICES.txt" "$stage/"
  case "$rid" in
    linux-*)
      install -m 755 "$work/out-$rid/Tambrix.Desktop" "$stage/Tambrix"
      cp build/package/tambrix.desktop "$stage/"
      cp "$work/icons/tambrix-256.png" "$stage/tambrix.png"
      cp build/package/how-to-start-linux.txt "$stage/HOW-TO-START.txt"
      tar -C "$work" -czf "dist/$name.tar.gz" --owner=0 --group=0 "$name"
      ;;
    win-*)
      cp "$work/out-$rid/Tambrix.Desktop.exe" "$stage/Tambrix.exe"
      sed 's/$/\r/' build/package/how-to-start-windows.txt >"$stage/HOW-TO-START.txt"
      (cd "$work" && rm -f "$OLDPWD/dist/$name.zip" && zip -qr9 "$OLDPWD/dist/$name.zip" "$name")
      ;;
    osx-*)
      app="$stage/Tambrix.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      install -m 755 "$work/out-$rid/Tambrix.Desktop" "$app/MacOS/Tambrix"
      cp "$work/icons/tambrix.icns" "$app/Resources/Tambrix.icns"
      sed "s/@VERSION@/$version/g" build/package/Info.plist >"$app/Info.plist"
      cp build/package/how-to-start-macos.txt "$stage/HOW-TO-START.txt"
      # zip keeps the executable bit that the bundle needs.
      (cd "$work" && rm -f "$OLDPWD/dist/$name.zip" && zip -qry9 "$OLDPWD/dist/$name.zip" "$name")
      ;;
    *) echo "release.sh: no packaging for $rid" >&2; exit 2 ;;
  esac
  echo "dist/$(ls dist | grep -F "$name." | head -1)"
done
