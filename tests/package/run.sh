#!/usr/bin/env bash
# The downloads as a user gets them: publishes the linux-x64 tarball (./publish.sh), unpacks it into an
# empty folder and runs it with a clean environment (no dotnet on the PATH, no DOTNET_ROOT, a fresh
# home) on a display of its own: --version prints the version, and a scripted search writes a
# picture that is not blank. Then the .deb: installed into a private dpkg root (anywhere dpkg is), run
# and removed, leaving nothing behind; and on CI as root, installed for real with apt (which pulls the
# Debian packages it declares), run from /usr/bin, and purged: nothing remains but the user's own files.
# Prints "Package checks - Failed: N, Passed: N, Skipped: N", which test.sh adds to its count.
set -uo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$repo"
passed=0 failed=0 skipped=0
pass() { echo "  PASS $1"; passed=$((passed + 1)); }
fail() { echo "  FAIL $1" >&2; failed=$((failed + 1)); }
skip() { echo "  SKIP $1"; skipped=$((skipped + 1)); }
summary() { echo "Package checks - Failed: $failed, Passed: $passed, Skipped: $skipped"; }
check() { local name="$1"; shift; if "$@"; then pass "$name"; else fail "$name"; fi; }

version="0.0.0-ci"
work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

need=()
command -v dpkg-deb >/dev/null || need+=(dpkg)
command -v convert >/dev/null || need+=(imagemagick)
command -v Xvfb >/dev/null || need+=(xvfb)
if [[ ${#need[@]} -gt 0 && "$(id -u)" == 0 ]]; then
  echo "Installing ${need[*]} for the package checks"
  apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi
if ! command -v Xvfb >/dev/null || ! command -v convert >/dev/null; then
  skip "the package checks need Xvfb and ImageMagick (run as root to install them)"
  summary
  [[ -n "${CI:-}" ]] && exit 1
  exit 0
fi

echo "Package checks: publishing version $version"
targets=(linux-x64)
command -v dpkg-deb >/dev/null && targets+=(deb)
# gzip: the check needs the package, not its smallest form.
if ! DEB_COMPRESSION=gzip SOURCE_DATE_EPOCH=0 ./publish.sh "$version" "${targets[@]}" > "$work/publish.log" 2>&1; then
  cat "$work/publish.log" >&2
  fail "publish.sh $version ${targets[*]}"
  summary
  exit 1
fi
pass "publish.sh $version ${targets[*]}"
tarball="dist/lexicosmos-$version-linux-x64.tar.gz"
deb="dist/lexicosmos_${version//-/\~}_amd64.deb"

# A display of our own: Xvfb picks a free number and writes it to fd 3.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
display=":$(head -n1 "$work/display")"

# Runs a program as a user with nothing set up: a fresh home, the system's PATH only.
clean_run() {
  local home="$1"; shift
  mkdir -p "$home"
  env -i HOME="$home" PATH=/usr/bin:/bin DISPLAY="$display" LANG=C.UTF-8 "$@"
}

# A picture that is not blank: a PNG of the window's size with many colours and some light in it.
not_blank() {
  [[ -s "$1" ]] || return 1
  local stats
  stats="$(convert "$1" -format '%w %h %k %[fx:int(mean*1000)]' info: 2>/dev/null)" || return 1
  read -r w h colours mean <<<"$stats"
  echo "    $1: ${w}x${h}, $colours colours, mean $mean/1000"
  [[ "$w" == 1280 && "$h" == 720 && "$colours" -gt 500 && "$mean" -gt 5 ]]
}

# The launcher prints the version, and a scripted search draws a galaxy.
run_app() {
  local label="$1" launcher="$2" home="$3"
  check "$label --version prints $version" bash -c '[[ "$("$@")" == "Lexicosmos '"$version"'" ]]' _ \
    env -i HOME="$home" PATH=/usr/bin:/bin "$launcher" --version
  clean_run "$home" "$launcher" --search king --frames 300 --screenshot "$work/$label.png" > "$work/$label.log" 2>&1
  local rc=$?
  # PACKAGE_SHOTS=DIR keeps the pictures, to look at them.
  [[ -n "${PACKAGE_SHOTS:-}" && -s "$work/$label.png" ]] && cp "$work/$label.png" "$PACKAGE_SHOTS/"
  if [[ $rc == 0 ]] && not_blank "$work/$label.png" && grep -q '"word":"king"' "$work/$label.log"; then
    pass "$label --search king --frames 300 --screenshot writes a picture of the galaxy"
  else
    tail -n 20 "$work/$label.log" >&2
    fail "$label --search king --frames 300 --screenshot (exit $rc)"
  fi
}

# The tarball, unpacked into an empty folder.
mkdir -p "$work/unpacked"
tar -C "$work/unpacked" -xzf "$tarball"
folder="$work/unpacked/lexicosmos-$version-linux-x64"
check "the tarball holds the launcher, the model, the fonts, LICENSE and CREDITS" \
  test -x "$folder/lexicosmos" -a -s "$folder/data/en.lexmodel" -a -s "$folder/assets/fonts/DejaVuSans.ttf" -a -s "$folder/LICENSE" -a -s "$folder/CREDITS"
run_app tarball "$folder/lexicosmos" "$work/home-tarball"
check "the tarball's run kept its settings, log and cache in the XDG folders of its home" \
  test -s "$work/home-tarball/.config/lexicosmos/settings.json" -a -s "$work/home-tarball/.local/state/lexicosmos/lexicosmos.log" \
  -a -d "$work/home-tarball/.cache/lexicosmos"

if [[ ! -s "$deb" ]]; then
  skip "the .deb: dpkg-deb is not installed"
  summary
  [[ $failed == 0 ]]
  exit
fi

# The .deb in a private dpkg root: its files go there, and all of them go again on removal.
root="$work/dpkg-root" admin="$work/dpkg-admin"
mkdir -p "$root" "$admin/updates" "$admin/info"
touch "$admin/status"
private=(dpkg --root="$root" --admindir="$admin" --force-not-root --force-depends --force-script-chrootless --log=/dev/null)
if "${private[@]}" -i "$deb" > "$work/dpkg.log" 2>&1; then
  pass ".deb unpacks into a dpkg root"
  check ".deb installs the launcher link, desktop entry, icons and metainfo" \
    test -L "$root/usr/bin/lexicosmos" -a -x "$root/opt/lexicosmos/lexicosmos" \
    -a -s "$root/usr/share/applications/org.lexicosmos.Lexicosmos.desktop" \
    -a -s "$root/usr/share/icons/hicolor/48x48/apps/lexicosmos.png" -a -s "$root/usr/share/icons/hicolor/256x256/apps/lexicosmos.png" \
    -a -s "$root/usr/share/metainfo/org.lexicosmos.Lexicosmos.metainfo.xml"
  "${private[@]}" --purge lexicosmos >> "$work/dpkg.log" 2>&1
  left="$(find "$root" -mindepth 1 \( -type f -o -type l \) | head -n 5)"
  check ".deb removed from the dpkg root leaves nothing behind" test -z "$left"
else
  cat "$work/dpkg.log" >&2
  fail ".deb unpacks into a dpkg root"
fi

# For real, where the machine is ours to change: root on CI.
if [[ "$(id -u)" != 0 || -z "${CI:-}" ]]; then
  skip ".deb installed with apt (only as root on CI, where the machine is the test's own)"
  summary
  [[ $failed == 0 ]]
  exit
fi
apt=(apt-get -o DPkg::Lock::Timeout=300 -y -qq)
if DEBIAN_FRONTEND=noninteractive "${apt[@]}" install "$repo/$deb" > "$work/apt.log" 2>&1; then
  pass "apt installs the .deb with the Debian packages it declares"
  run_app deb /usr/bin/lexicosmos "$work/home-deb"
  files="$(dpkg -L lexicosmos | while read -r f; do [[ -f "$f" || -L "$f" ]] && echo "$f"; done)"
  DEBIAN_FRONTEND=noninteractive "${apt[@]}" purge lexicosmos >> "$work/apt.log" 2>&1
  left="$(while read -r f; do [[ -e "$f" || -L "$f" ]] && echo "$f"; done <<<"$files"; [[ -e /opt/lexicosmos ]] && echo /opt/lexicosmos)"
  check "purging the .deb leaves none of its files behind" test -z "$left"
  check "the user's own settings stay after the purge" test -s "$work/home-deb/.config/lexicosmos/settings.json"
else
  cat "$work/apt.log" >&2
  fail "apt installs the .deb with the Debian packages it declares"
fi
summary
[[ $failed == 0 ]]
