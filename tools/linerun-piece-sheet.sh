#!/usr/bin/env bash
# The contact sheet of Line Run's challenge pieces: one window capture per page of ten pieces
# (the developer scenes "LineRunPieces1" …), written as DIR/pieces-N.png, and, when ImageMagick is
# installed, all pages stacked in DIR/pieces.png.
#   tools/linerun-piece-sheet.sh [DIR]      (default: ./piece-sheet)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-piece-sheet}"
mkdir -p "$out"
dotnet build src/Crumbo.Desktop -c Release -v quiet -nologo >/dev/null
exe=src/Crumbo.Desktop/bin/Release/net10.0/crumbo.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export ALSOFT_DRIVERS=null
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a "$@"; fi; }
pages=()
for page in $(seq 1 99); do
  shot="$out/pieces-$page.png"
  if ! run dotnet "$exe" --scene "LineRunPieces$page" --frames 3 --screenshot "$shot" --data-dir "$data" 2>"$data/err"; then
    grep -q 'unknown scene' "$data/err" && break
    cat "$data/err" >&2; exit 1
  fi
  pages+=("$shot")
  echo "$shot"
done
if command -v convert >/dev/null && convert -version 2>/dev/null | grep -q ImageMagick; then
  convert "${pages[@]}" -resize 50% -append "$out/pieces.png" && echo "$out/pieces.png"
fi
