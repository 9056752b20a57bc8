#!/usr/bin/env bash
# Restores, builds (warnings are errors) and runs every test. The window tests need an X server and
# real X input: when Xvfb, xdotool or Mesa's software GL are missing and we run as root, they are
# installed from Debian. Without them the window tests are skipped with the reason; on CI (CI set)
# that is an error, since the window tests must run there.
# The word service tests run a second time with 256-bit vectors, so a result that depends on the
# processor's vector width shows on any machine.
# tests/package/run.sh then checks the published downloads; its count joins the others.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] \
  || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need_pkgs+=(libgl1-mesa-dri libgl1 libglx-mesa0)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "Installing ${need_pkgs[*]} for the window tests"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
  else
    echo "Window tests need: ${need_pkgs[*]} (run as root to install them); they will be skipped." >&2
  fi
fi
if [ -n "${CI:-}" ] && ! { command -v xvfb-run && command -v xdotool; } >/dev/null 2>&1; then
  echo "CI must run the window tests, but Xvfb or xdotool could not be installed." >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore Lexicosmos.sln
dotnet build Lexicosmos.sln --no-restore -c Release -warnaserror

log=$(mktemp)
status=0
# A test that hangs is stopped and named instead of stalling the run.
hang=(--blame-hang-timeout 5m --blame-hang-dump-type none)
dotnet test Lexicosmos.sln --no-build -c Release "${hang[@]}" 2>&1 | tee "$log" || status=$?
echo "Word service tests again with DOTNET_PreferredVectorBitWidth=256:"
DOTNET_PreferredVectorBitWidth=256 dotnet test tests/Lexicosmos.WordService.Tests --no-build -c Release "${hang[@]}" 2>&1 \
  | tee -a "$log" || status=$?
# The downloads as a user gets them: publish, unpack or install, run with a clean environment.
tests/package/run.sh 2>&1 | tee -a "$log" || status=$?
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit $status
