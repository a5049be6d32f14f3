#!/usr/bin/env bash
# Publishes the game self-contained (no .NET install needed to play) and packs one archive per platform into dist/.
#
#   build/publish.sh            this machine's platform: dist/tintvale-<rid>/ and dist/tintvale-<version>-<rid>.tar.gz
#   build/publish.sh --all      also linux-arm64 (.tar.gz), win-x64 (.zip) and osx-arm64 (.tar.gz with Tint Vale.app)
#   build/publish.sh --rid RID  one platform (repeatable)
#   build/publish.sh --no-aot   this machine's platform ReadyToRun too (by default it is compiled with NativeAOT;
#                               the other platforms are ReadyToRun: AOT cannot cross-compile to another OS)
#
# Every archive unpacks into one folder tintvale-<version>/. A platform is one case in stage_platform below.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

# This machine's platform is compiled ahead of time with NativeAOT (the game is free of reflection: source-generated
# JSON, no lookups of types by name), which starts in about half the time of the JIT; trim and AOT warnings fail it.
aot=${TINTVALE_PUBLISH_AOT:-1}
all_rids=(linux-x64 linux-arm64 win-x64 osx-arm64)
dist="$root/dist"
package="$root/build/package"

die() { echo "publish.sh: $*" >&2; exit 1; }

host_rid() {
  local os arch
  case "$(uname -s)" in
    Linux) os=linux ;;
    Darwin) os=osx ;;
    MINGW* | MSYS* | CYGWIN*) os=win ;;
    *) die "unknown system $(uname -s)" ;;
  esac
  case "$(uname -m)" in
    x86_64 | amd64) arch=x64 ;;
    aarch64 | arm64) arch=arm64 ;;
    *) die "unknown processor $(uname -m)" ;;
  esac
  echo "$os-$arch"
}

host=$(host_rid)
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --all) rids+=("$host" "${all_rids[@]}") ;;
    --rid)
      [ $# -ge 2 ] || die "--rid needs a runtime identifier, e.g. --rid win-x64"
      rids+=("$2"); shift ;;
    --aot) aot=1 ;;
    --no-aot) aot=0 ;;
    -h | --help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) die "unknown argument $1 (see --help)" ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=("$host")

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || die "no <Version> in Directory.Build.props"
release_date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
command -v dotnet >/dev/null || die "the .NET 10 SDK is needed to publish (see setup.sh)"

# The licences of what every archive carries; the runtime's own come from the runtime pack that was bundled.
stage_common() {
  local rid=$1 dir=$2 family=$3
  cp LICENSE "$dir/LICENSE.txt"
  cp "$package/THIRD-PARTY-NOTICES.txt" "$dir/"
  mkdir -p "$dir/licenses"
  cp "$package"/licenses/*.txt "$dir/licenses/"
  local pack
  pack=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
  [ -n "$pack" ] && [ -f "$pack/LICENSE.TXT" ] || die "no .NET runtime pack for $rid to take its licence from"
  cp "$pack/LICENSE.TXT" "$dir/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  { sed "s/@VERSION@/$version/; s/@RID@/$rid/" "$package/README-$family.txt"; cat "$package/README-keys.txt"; } > "$dir/README.txt"
}

# Publishes into $1/app; prints the kind of build it made.
publish() {
  local rid=$1 out=$2 kind=r2r
  local args=(-c Release -r "$rid" --self-contained -o "$out"
    # Its own obj/ and bin/: publishing never disturbs (or races) the ordinary builds of the checkout.
    --artifacts-path "$dist/.build/$rid"
    # The repo's ReadyToRun-on-build step would write the same files the publish writes (NETSDK1152).
    -p:ReadyToRunOnBuild=false -p:DebugType=none -p:GenerateDocumentationFile=false)
  if [ "$aot" = 1 ] && [ "$rid" = "$host" ]; then
    kind=aot
    # Trimmed whole (the game's own code and its libraries too): 8.5 MB instead of 15, and the pages a start touches
    # with it; nothing is looked up by reflection, and a trim warning fails the publish.
    args+=(-p:PublishAot=true -p:TrimMode=full -p:TreatWarningsAsErrors=true -p:IlcTreatWarningsAsErrors=true)
  else
    args+=(-p:PublishReadyToRun=true)
  fi
  dotnet publish src/Desktop "${args[@]}" -nologo -clp:ErrorsOnly >&2 || die "dotnet publish failed for $rid ($kind)"
  echo "$kind"
}

# Lays out dist/tintvale-<rid>/ as the archive's folder, then packs it.
stage_platform() {
  local rid=$1 dir="$dist/tintvale-$rid" work="$dist/.build/$rid/publish" kind
  rm -rf "$dir" "$work"
  mkdir -p "$dir"
  kind=$(publish "$rid" "$work")
  case "$rid" in
    linux-*)
      cp -R "$work/." "$dir/"
      stage_common "$rid" "$dir" linux
      cp "$package/linux/tintvale.desktop" "$package/linux/install.sh" "$package/linux/uninstall.sh" "$dir/"
      sed "s/@VERSION@/$version/; s/@DATE@/$release_date/" "$package/linux/org.tintvale.TintVale.metainfo.xml" \
        > "$dir/org.tintvale.TintVale.metainfo.xml"
      cp -R "$package/icons" "$dir/"
      archive=$(pack_tar "$rid" "$dir") ;;
    win-*)
      cp -R "$work/." "$dir/"
      stage_common "$rid" "$dir" windows
      archive=$(pack_zip "$rid" "$dir") ;;
    osx-*)
      local bundle="$dir/Tint Vale.app/Contents"
      mkdir -p "$bundle/MacOS" "$bundle/Resources"
      cp -R "$work/." "$bundle/MacOS/"
      sed "s/@VERSION@/$version/g" "$package/macos/Info.plist" > "$bundle/Info.plist"
      printf 'APPL????' > "$bundle/PkgInfo"
      cp "$package/tintvale.icns" "$bundle/Resources/tintvale.icns"
      stage_common "$rid" "$dir" macos
      archive=$(pack_tar "$rid" "$dir") ;;
    *) die "no packaging for $rid" ;;
  esac
  printf '%-12s %-4s %s (%s)\n' "$rid" "$kind" "${archive#"$root"/}" "$(du -h "$archive" | cut -f1)"
}

pack_tar() {
  local rid=$1 dir=$2 archive="$dist/tintvale-$version-$rid.tar.gz"
  rm -f "$archive"
  tar -C "$dist" --owner=0 --group=0 --sort=name --transform "s,^tintvale-$rid,tintvale-$version," \
    -czf "$archive" "tintvale-$rid"
  echo "$archive"
}

pack_zip() {
  local rid=$1 dir=$2 archive="$dist/tintvale-$version-$rid.zip" link="$dist/.build/zip/tintvale-$version"
  command -v zip >/dev/null || die "zip is needed for the $rid archive (apt-get install zip)"
  rm -f "$archive"
  rm -rf "$dist/.build/zip" && mkdir -p "$dist/.build/zip"
  ln -s "$dir" "$link"
  (cd "$dist/.build/zip" && zip -qr -9 "$archive" "tintvale-$version")
  echo "$archive"
}

mkdir -p "$dist"
declare -A done_rids=()
for rid in "${rids[@]}"; do
  [ -z "${done_rids[$rid]:-}" ] || continue
  done_rids[$rid]=1
  stage_platform "$rid"
done
