#!/usr/bin/env bash
# Runs the app from source; arguments go to the app (e.g. --search king --frames 400 --screenshot /tmp/king.png).
# Without a display it runs under a virtual one. Relative paths in the arguments (--model, --export-dir,
# --screenshot) are taken from the folder it is run from.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dotnet build "$here/src/Lexicosmos.App" -c Release -v quiet -nologo >/dev/null
app="$here/src/Lexicosmos.App/bin/Release/net10.0/Lexicosmos.App.dll"
if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" "$@"
fi
exec dotnet "$app" "$@"
