#!/usr/bin/env bash
# Builds the game in Release and runs it, passing every argument through (see ./play.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
exe=src/Desktop/bin/Release/net10.0/Skyline.Desktop
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ "$headless" = 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    echo "play.sh: no display found; running under xvfb-run" >&2
    exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" "$@"
  fi
  echo "play.sh: no display and no xvfb-run (install it with: apt-get install -y xvfb), or use --headless" >&2
  exit 1
fi
exec "$exe" "$@"
