#!/usr/bin/env bash
# Runs the app from source; arguments go to the app (e.g. --search king --frames 400 --screenshot /tmp/king.png).
# Without a display it runs under a virtual one.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Lexicosmos.App -c Release -v quiet -nologo >/dev/null
if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Lexicosmos.App/bin/Release/net10.0/Lexicosmos.App.dll "$@"
fi
exec dotnet src/Lexicosmos.App/bin/Release/net10.0/Lexicosmos.App.dll "$@"
