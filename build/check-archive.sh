#!/usr/bin/env bash
# Checks a Linux archive from publish.sh the way a player meets it: unpacked into an empty folder, run with the .NET
# install hidden (a private mount namespace puts an empty tmpfs over it) and an empty environment, on a fresh Xvfb.
# It must render the game; then install.sh into a scratch ~/.local, start the installed menu entry with gio, see
# its window draw, and uninstall.sh.
#
#   build/check-archive.sh [dist/tintvale-<version>-linux-<arch>.tar.gz]   (default: this machine's, this version)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
fail() { echo "check-archive: $*" >&2; exit 1; }
if [ $# -eq 0 ]; then
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)
  case "$(uname -m)" in x86_64) arch=x64 ;; aarch64) arch=arm64 ;; *) fail "no Linux archive for $(uname -m)" ;; esac
  set -- "$root/dist/tintvale-$version-linux-$arch.tar.gz"
fi
[ -f "$1" ] || fail "$1 not found (build it with build/publish.sh)"
archive=$(readlink -f "$1")
for tool in xvfb-run unshare convert xdotool desktop-file-validate appstreamcli gio; do
  command -v "$tool" >/dev/null || fail "$tool is missing (setup.sh installs it)"
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/unpacked" "$work/home"
tar -C "$work/unpacked" -xzf "$archive"
folders=("$work"/unpacked/*)
[ ${#folders[@]} -eq 1 ] && [ -d "${folders[0]}" ] || fail "the archive does not unpack into one folder"
app=${folders[0]}
case "$(basename "$app")" in tintvale-[0-9]*) ;; *) fail "unexpected top folder $(basename "$app")" ;; esac
for f in tintvale Resources README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt licenses tintvale.desktop install.sh \
  uninstall.sh icons/hicolor/512x512/apps/tintvale.png; do
  [ -e "$app/$f" ] || fail "$f is missing from the archive"
done
desktop-file-validate "$app/tintvale.desktop" || fail "the desktop entry does not validate"
appstreamcli validate --no-net "$app"/*.metainfo.xml >/dev/null || fail "the metainfo does not validate"

dotnet_dir=""
if command -v dotnet >/dev/null; then dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
unshare_args=(-m)
[ "$(id -u)" -eq 0 ] || unshare_args=(-r -m)

# The inner script runs the game with the SDK gone and nothing but a display, a home and a search path.
export dotnet_dir HOME_DIR="$work/home" unshare_args_str="${unshare_args[*]}"

not_black() {
  local mean colours
  mean=$(convert "$1" -colorspace Gray -format '%[fx:mean]' info:)
  colours=$(convert "$1" -format '%k' info:)
  awk -v m="$mean" -v c="$colours" 'BEGIN { exit !(m > 0.1 && c > 200) }' || fail "$2 looks empty (mean $mean, $colours colours)"
  echo "  $2: mean brightness $mean, $colours colours"
}

cat > "$work/run.sh" <<'INNER'
#!/usr/bin/env bash
# Inside xvfb-run: the unpacked game, then the installed one.
set -euo pipefail
app=$1 work=$2
unshare_args=($unshare_args_str)
inside() {
  unshare "${unshare_args[@]}" bash -c '
    set -e
    [ -z "$1" ] || mount -t tmpfs none "$1"
    shift
    exec env -i PATH=/usr/bin:/bin HOME="$HOME_DIR" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" "$@"
  ' inside "$dotnet_dir" "$@"
}
inside bash -c '! command -v dotnet >/dev/null' || { echo "dotnet is still visible" >&2; exit 1; }
inside "$app/tintvale" --version
inside "$app/tintvale" --screenshot "$work/unpacked.png" --frames 30 >/dev/null 2>"$work/unpacked.err" \
  || { cat "$work/unpacked.err" >&2; exit 1; }
[ -z "${KEEP_SHOT:-}" ] || cp "$work/unpacked.png" "$KEEP_SHOT"

inside env PREFIX="$work/home/.local" "$app/install.sh" >/dev/null
entry="$work/home/.local/share/applications/tintvale.desktop"
desktop-file-validate "$entry"
inside gio launch "$entry" 2>/dev/null &
window=$(timeout 20 xdotool search --sync --name '^Tint Vale$' | head -1)
sleep 2
import -window "$window" "PNG24:$work/installed.png"
kill "$(xdotool getwindowpid "$window")"
wait || true
inside env PREFIX="$work/home/.local" "$work/home/.local/lib/tintvale/uninstall.sh" >/dev/null
[ ! -e "$work/home/.local/lib/tintvale" ] && [ ! -e "$entry" ] || { echo "uninstall.sh left files" >&2; exit 1; }
INNER
chmod +x "$work/run.sh"
xvfb-run -a -s "-screen 0 1280x1024x24" "$work/run.sh" "$app" "$work" || fail "the game did not run from the archive"
not_black "$work/unpacked.png" "the unpacked game's frame"
not_black "$work/installed.png" "the installed game's window"
echo "check-archive: $(basename "$archive") runs without .NET, installs, starts from its menu entry and uninstalls."
