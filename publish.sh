#!/usr/bin/env bash
# Builds the downloads into dist/: ./publish.sh [VERSION] [TARGET...]
#   VERSION  the product's version (default: the one in Directory.Build.props)
#   TARGET   any of: linux-x64 (the tarball), deb (the Debian package, from the linux-x64 folder),
#            win-x64, osx-arm64 (zips), wordservice (the word service's own tarball); default all.
# Needs only the .NET SDK, and Debian's dpkg-deb for the .deb. Every download is self-contained
# (no SDK or runtime needed) and precompiled (ReadyToRun), except the word service's tarball, which
# runs on the ASP.NET Core runtime as the container recipe does (deploy/Dockerfile). SHA256SUMS lists
# every file in dist/.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=""
targets=()
for arg in "$@"; do
  case "$arg" in
    linux-x64|deb|win-x64|osx-arm64|wordservice) targets+=("$arg") ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) if [[ -z "$version" ]]; then version="$arg"; else echo "Unknown target: $arg" >&2; exit 2; fi ;;
  esac
done
[[ ${#targets[@]} -gt 0 ]] || targets=(linux-x64 deb win-x64 osx-arm64 wordservice)
[[ -n "$version" ]] || version="$(dotnet msbuild src/Lexicosmos.App -getProperty:Version -nologo)"
# A version goes into file names, the .deb's control file and the assemblies: digits and dots, with an
# optional pre-release label.
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "VERSION must look like 1.2.3 or 1.2.3-rc.1, not \"$version\"." >&2
  exit 2
fi
want() { local t; for t in "${targets[@]}"; do [[ "$t" == "$1" ]] && return 0; done; return 1; }
if want deb && ! command -v dpkg-deb >/dev/null; then
  echo "The .deb needs dpkg-deb (Debian's dpkg package)." >&2
  exit 1
fi

# Reproducible archives: file times from the last commit.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
dist="$here/dist"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
mkdir -p "$dist"

# The app for one runtime, as a folder named like its download, launcher "lexicosmos".
publish_app() {
  local rid="$1" folder="$stage/lexicosmos-$version-$1" exe=""
  [[ "$rid" == win-* ]] && exe=".exe"
  echo "Publishing the app for $rid" >&2
  dotnet publish src/Lexicosmos.App -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$folder" -nologo -v quiet >&2
  # The host finds its program by the name built into it, so it can be renamed; the word service's
  # own host is not needed beside the app, which runs the service inside itself.
  mv "$folder/Lexicosmos.App$exe" "$folder/lexicosmos$exe"
  rm -f "$folder/Lexicosmos.WordService$exe"
  cp packaging/LICENSE packaging/CREDITS "$folder/"
  echo "$folder"
}

# A tar.gz of a folder of $stage, owned by root, in name order, dated by SOURCE_DATE_EPOCH.
tarball() {
  tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
    -cf - "$1" | gzip -9n > "$dist/$1.tar.gz"
  echo "Wrote dist/$1.tar.gz"
}

# A zip of a folder of $stage, made by .NET's own zip writer (keeps the executable bit).
zipped() {
  dotnet run --file packaging/zip.cs -- "$stage/$1" "$dist/$1.zip" >&2
  echo "Wrote dist/$1.zip"
}

if want linux-x64 || want deb; then
  linux="$(publish_app linux-x64 | tail -n1)"
  want linux-x64 && tarball "$(basename "$linux")"
fi

if want deb; then
  deb_version="${version//-/\~}"
  root="$stage/deb"
  share="$root/usr/share"
  mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$share/applications" "$share/metainfo" \
    "$share/doc/lexicosmos" "$share/man/man1" "$share/lintian/overrides" "$share/icons/hicolor"
  cp -a "$linux" "$root/opt/lexicosmos"
  # The fonts are Debian's own (fonts-dejavu-core), found by the app at the path it expects.
  for font in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
    ln -sf "/usr/share/fonts/truetype/dejavu/$font" "$root/opt/lexicosmos/assets/fonts/$font"
  done
  ln -s /opt/lexicosmos/lexicosmos "$root/usr/bin/lexicosmos"
  # The icon, drawn by the app's own content generator.
  "$linux/lexicosmos" --write-icons "$stage/icons" >/dev/null
  for dir in "$stage"/icons/*x*; do
    mkdir -p "$share/icons/hicolor/$(basename "$dir")/apps"
    cp "$dir/lexicosmos.png" "$share/icons/hicolor/$(basename "$dir")/apps/"
  done
  cp packaging/linux/org.lexicosmos.Lexicosmos.desktop "$share/applications/"
  date_iso="$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date_iso/" packaging/linux/org.lexicosmos.Lexicosmos.metainfo.xml \
    > "$share/metainfo/org.lexicosmos.Lexicosmos.metainfo.xml"
  cp packaging/linux/copyright "$share/doc/lexicosmos/copyright"
  printf 'lexicosmos (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- Lexicosmos authors <lexicosmos@users.noreply.github.com>  %s\n' \
    "$deb_version" "$version" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n > "$share/doc/lexicosmos/changelog.gz"
  sed "s/@VERSION@/$version/" packaging/linux/lexicosmos.1 | gzip -9n > "$share/man/man1/lexicosmos.1.gz"
  grep -v '^#' packaging/linux/lintian-overrides > "$share/lintian/overrides/lexicosmos"
  # Plain permissions: folders and programs 755, everything else 644 (the runtime's libraries too).
  find "$root" -type d -exec chmod 755 {} +
  find "$root" -type f -exec chmod 644 {} +
  chmod 755 "$root/opt/lexicosmos/lexicosmos" "$root/opt/lexicosmos/createdump"
  installed_kb="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
  sed -e "s/@VERSION@/$deb_version/" -e "s/@SIZE@/$installed_kb/" packaging/linux/control > "$root/DEBIAN/control"
  (cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum > DEBIAN/md5sums)
  chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
  find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  dpkg-deb --root-owner-group -Z"${DEB_COMPRESSION:-xz}" --build "$root" "$dist/lexicosmos_${deb_version}_amd64.deb" >/dev/null
  echo "Wrote dist/lexicosmos_${deb_version}_amd64.deb"
fi

for rid in win-x64 osx-arm64; do
  want "$rid" || continue
  folder="$(publish_app "$rid" | tail -n1)"
  zipped "$(basename "$folder")"
done

if want wordservice; then
  name="lexicosmos-wordservice-$version-linux-x64"
  echo "Publishing the word service"
  # Framework-dependent, as the container recipe runs it on the ASP.NET Core runtime image.
  dotnet publish src/Lexicosmos.WordService -c Release -r linux-x64 --self-contained false \
    -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -o "$stage/$name" -nologo -v quiet
  cp packaging/LICENSE packaging/CREDITS "$stage/$name/"
  tarball "$name"
fi

(cd "$dist" && find . -maxdepth 1 -type f ! -name SHA256SUMS -printf '%P\n' | LC_ALL=C sort | xargs -r sha256sum > SHA256SUMS)
echo "Wrote dist/SHA256SUMS"
ls -l "$dist"
