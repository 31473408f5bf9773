#!/usr/bin/env bash
# Builds what a player downloads: a self-contained, ahead-of-time compiled Gemfall for one platform, with
# the player's README and the font's licence beside it, in out/<rid>/, and an archive of it in out/.
#
#   build/publish.sh linux-x64|win-x64|osx-arm64|osx-x64|all [--out DIR]
#
# DIR (default: out/ at the top of the repository) receives <rid>/ and the archive. On macOS targets the
# program is laid out as Gemfall.app, so it starts with a double-click.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/out"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1") ;;
    all) rids+=(linux-x64 win-x64 osx-arm64 osx-x64) ;;
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift ;;
    -h|--help) sed -n '2,8p' "$0"; exit 0 ;;
    *) echo "unknown argument '$1' (linux-x64, win-x64, osx-arm64, osx-x64, all, --out DIR)" >&2; exit 2 ;;
  esac
  shift
done
if [ ${#rids[@]} -eq 0 ]; then sed -n '2,8p' "$0" >&2; exit 2; fi

publish_one() {
  local rid="$1" dest="$out/$1" program
  rm -rf "$dest"
  mkdir -p "$dest"
  case "$rid" in
    osx-*) program="$dest/Gemfall.app/Contents/MacOS" ;;
    *) program="$dest" ;;
  esac
  # The project's own publish settings (self-contained, ReadyToRun) apply whenever a runtime is named.
  dotnet publish "$root/src/Gemfall.Desktop/Gemfall.Desktop.csproj" -c Release -r "$rid" -o "$program" -nologo -v quiet
  cp "$root/build/README-player.txt" "$dest/README.txt"
  cp "$root/src/Gemfall.Desktop/Fonts/LICENSE-DejaVu.txt" "$dest/LICENSE-DejaVu.txt"
  local version
  version="$(sed -n 's/.*AssemblyInformationalVersionAttribute("\([^"]*\)").*/\1/p' \
    "$root/src/Gemfall.Desktop/obj/Release/net10.0/$rid/Gemfall.Desktop.AssemblyInfo.cs" 2>/dev/null | head -n1)"
  case "$rid" in
    osx-*) write_plist "$dest/Gemfall.app/Contents/Info.plist" "${version:-0.0.0}" ;;
  esac
  chmod +x "$program/Gemfall" 2>/dev/null || true

  local archive
  case "$rid" in
    linux-*)
      archive="$out/Gemfall-$rid.tar.gz"
      tar -C "$out" --transform "s,^$rid,Gemfall," -czf "$archive" "$rid" ;;
    *)
      archive="$out/Gemfall-$rid.zip"
      command -v zip >/dev/null || { echo "zip is needed for the $rid archive (apt-get install zip)" >&2; exit 1; }
      rm -f "$archive"
      # Stored under Gemfall/, with the program's executable bit kept for macOS.
      local stage; stage="$(mktemp -d)"
      ln -s "$dest" "$stage/Gemfall"
      (cd "$stage" && zip -qr "$archive" Gemfall/)
      rm -rf "$stage" ;;
  esac
  echo "$rid: $dest ($(du -sh "$dest" | cut -f1)), $(basename "$archive") ($(du -h "$archive" | cut -f1)), version ${version:-unknown}"
}

write_plist() {
  local short="${2%%+*}"
  cat > "$1" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Gemfall</string>
  <key>CFBundleDisplayName</key><string>Gemfall</string>
  <key>CFBundleIdentifier</key><string>games.gemfall.desktop</string>
  <key>CFBundleExecutable</key><string>Gemfall</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$short</string>
  <key>CFBundleVersion</key><string>$2</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
}

for rid in "${rids[@]}"; do publish_one "$rid"; done
