#!/usr/bin/env bash
# Start-up figures of the real app on a display of its own: from launch to the window, to its first
# frame, to the scene shown (under its splash), to the welcome view (the splash gone), and to the first
# galaxy of a scripted search (--search king) on screen, read from the app's own milestones ("… ms after launch", --verbose).
#   bench/startup/run.sh [--runs N] [--baseline COMMIT] [--no-tarball]
# Variants, measured in turn round after round (the machine is shared, so each round runs every variant
# once, one after the other, and only figures of the same run are compared):
#   source     this tree's Release build (dotnet Lexicosmos.App.dll)
#   tarball    the published linux-x64 tarball (./publish.sh), unpacked
#   baseline   with --baseline: the Release build of an older commit, the same milestones added to it
# each with a cold cache (an empty XDG cache folder) and a warm one (kept from a first, unmeasured run).
# Prints each run, then the median (min–max) of every figure per variant and cache.
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
runs=5 baseline="" tarball=1
while [[ $# -gt 0 ]]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --baseline) baseline="$2"; shift 2 ;;
    --no-tarball) tarball=0; shift ;;
    *) echo "Unknown option $1" >&2; exit 2 ;;
  esac
done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$(mktemp -d)"
xvfb_pid=""
trap '[[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT

declare -A launcher
echo "Building this tree (Release)" >&2
dotnet build "$here/src/Lexicosmos.App" -c Release -v quiet -nologo >/dev/null
launcher[source]="dotnet $here/src/Lexicosmos.App/bin/Release/net10.0/Lexicosmos.App.dll"
variants=(source)

if [[ $tarball == 1 ]]; then
  echo "Publishing the linux-x64 tarball" >&2
  (cd "$here" && ./publish.sh 0.0.0-bench linux-x64 >/dev/null)
  mkdir -p "$work/tarball"
  tar -C "$work/tarball" -xzf "$here/dist/lexicosmos-0.0.0-bench-linux-x64.tar.gz"
  launcher[tarball]="$work/tarball/lexicosmos-0.0.0-bench-linux-x64/lexicosmos"
  variants+=(tarball)
fi

if [[ -n "$baseline" ]]; then
  echo "Building $baseline with the same milestones" >&2
  old="$work/baseline"
  mkdir -p "$old"
  git -C "$here" archive "$baseline" | tar -x -C "$old"
  # The milestones this tree marks, added to the older start-up where it lacks them.
  # (A tree without them is older than the PascalCase folders, so its launch code is in launch/.)
  if [[ ! -e "$old/src/Lexicosmos.App/Launch/LaunchMilestones.cs" && ! -e "$old/src/Lexicosmos.App/launch/LaunchMilestones.cs" ]]; then
    cp "$here/src/Lexicosmos.Engine/Core/LaunchTime.cs" "$old/src/Lexicosmos.Engine/Core/"
    cp "$here/src/Lexicosmos.App/Launch/LaunchMilestones.cs" "$old/src/Lexicosmos.App/launch/"
    sed -i 's|^\(\s*\)var parts = await Task.Run(() => MainScene.Build(scene, app, content: content));|&\n\1parts.Main.AddComponent<Launch.LaunchMilestones>().Watch(scene.Find(MainScene.SplashName), parts.PointHolder);|' \
      "$old/src/Lexicosmos.App/MainStartUp.cs"
    grep -q LaunchMilestones "$old/src/Lexicosmos.App/MainStartUp.cs" || { echo "Cannot add the milestones to $baseline" >&2; exit 1; }
  fi
  dotnet build "$old/src/Lexicosmos.App" -c Release -v quiet -nologo >/dev/null
  launcher[baseline]="dotnet $old/src/Lexicosmos.App/bin/Release/net10.0/Lexicosmos.App.dll"
  variants=(baseline "${variants[@]}")
fi

Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
display=":$(head -n1 "$work/display")"

milestones=("Window open" "First frame drawn" "Scene shown" "Welcome view shown" "First galaxy shown")
# One start: launch, wait for the first galaxy (at most 60 s), end it as a session would (SIGTERM).
measure() {
  local variant="$1" cache="$2" log="$work/run.log"
  local home="$work/home-$variant"
  mkdir -p "$home" "$cache"
  # shellcheck disable=SC2086
  env -i HOME="$home" PATH=/usr/bin:/bin:/usr/local/bin DISPLAY="$display" LANG=C.UTF-8 XDG_CACHE_HOME="$cache" \
    ${launcher[$variant]} --verbose --search king > "$log" 2>&1 &
  local pid=$!
  for _ in $(seq 600); do
    grep -q "First galaxy shown" "$log" && grep -q "Welcome view shown" "$log" && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  local line="" m v
  for m in "${milestones[@]}"; do
    v="$(grep -Eo "^$m [0-9]+ ms after launch" "$log" | head -n1 | grep -Eo '[0-9]+' | head -n1 || true)"
    line+="${v:--};"
  done
  echo "$line"
}

results="$work/results"
: > "$results"
for variant in "${variants[@]}"; do
  # The warm cache of each variant is filled once, by a run that is not counted.
  measure "$variant" "$work/warm-$variant" >/dev/null
done
printf '%-9s %-5s %s\n' variant cache "window  first-frame  scene  welcome  galaxy (ms after launch)" >&2
for round in $(seq "$runs"); do
  for variant in "${variants[@]}"; do
    for cache in cold warm; do
      dir="$work/warm-$variant"
      [[ $cache == cold ]] && dir="$work/cold-$variant-$round"
      r="$(measure "$variant" "$dir")"
      echo "$variant;$cache;$r" >> "$results"
      printf '%-9s %-5s %s\n' "$variant" "$cache" "${r//;/  }" >&2
    done
  done
done

echo
echo "Median (min-max) over $runs rounds, ms after launch; rounds alternate the variants on a shared machine."
printf '| %-8s | %-5s | %-17s | %-17s | %-17s | %-17s | %-17s |\n' variant cache window "first frame" "scene shown" "welcome view" "first galaxy"
printf '|%s|\n' "----------|-------|-------------------|-------------------|-------------------|-------------------|-------------------"
for variant in "${variants[@]}"; do
  for cache in cold warm; do
    row=""
    for i in 3 4 5 6 7; do
      row+="$(grep "^$variant;$cache;" "$results" | cut -d';' -f"$i" | { grep -E '^[0-9]+$' || true; } | sort -n | awk '
        { v[NR] = $1 } END { if (NR == 0) { printf "-"; exit } m = (NR % 2) ? v[(NR + 1) / 2] : int((v[NR / 2] + v[NR / 2 + 1]) / 2); printf "%d (%d-%d)", m, v[1], v[NR] }')|"
    done
    IFS='|' read -r a b c d e <<<"$row"
    printf '| %-8s | %-5s | %-17s | %-17s | %-17s | %-17s | %-17s |\n' "$variant" "$cache" "$a" "$b" "$c" "$d" "$e"
  done
done
