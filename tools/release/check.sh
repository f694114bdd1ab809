#!/usr/bin/env bash
# Proves the release builds as a player would meet them. Makes all four; unpacks the Linux one into a fresh folder and
# starts it there with no .NET to be found (none on PATH, DOTNET_ROOT unset, the machine's .NET hidden where the
# system allows), on a virtual display of its own, for a screenshot of the login scene and a clean exit; has the
# launcher report a native crash of a stand-in game, and the real game tell of that report at its next start; lists
# the other builds and checks that each holds its executable, window library, assets, licences and README.
# QUORVEL_RELEASE_SHOTS=DIR keeps the two screenshots it takes.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
began=$SECONDS

need=()
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v unzip >/dev/null 2>&1 || need+=(unzip)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v bc >/dev/null 2>&1 || need+=(bc)
if [ ${#need[@]} -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq "${need[@]}"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/quorvel-release.XXXXXX")
xvfb=""
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "release check: $*" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
"$root/tools/release/build.sh" --out "$work/out" > "$work/build.log" 2>&1 || { tail -n 60 "$work/build.log"; fail "the release builds failed"; }
cat "$work/out/sizes.txt"
built=$SECONDS
echo "release builds made in $((built - began)) s"

# ---- the Linux build, unpacked where nothing else is ----
mkdir -p "$work/fresh" "$work/home"
tar -C "$work/fresh" -xzf "$work/out/Quorvel-$version-linux-x64.tar.gz"
pkg="$work/fresh/Quorvel-$version-linux-x64"

# A PATH with only the tools the launcher uses: no dotnet on it.
bin="$work/bin"
mkdir -p "$bin"
for tool in bash sh env dirname mktemp rm cat find date uname sed awk mawk tail mkdir kill sleep; do
  p=$(command -v "$tool" 2>/dev/null) && ln -sf "$p" "$bin/$tool"
done
PATH="$bin" command -v dotnet >/dev/null 2>&1 && fail "dotnet is still on the clean PATH"

# A display of its own: the first free number from 150 on (xvfb-run and the test suites use lower ones).
display=""
for n in $(seq 150 250); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do
    [ -e "/tmp/.X11-unix/X$n" ] && break
    kill -0 "$xvfb" 2>/dev/null || break
    sleep 0.1
  done
  if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "$xvfb" 2>/dev/null; then display=":$n"; break; fi
  kill "$xvfb" 2>/dev/null || true
  xvfb=""
done
[ -n "$display" ] || fail "no free display for Xvfb"
echo "virtual display $display"

# Runs the unpacked launcher as a player's session would: a bare environment, the clean PATH, and the machine's
# .NET folder covered by an empty one when the system lets us (a mount namespace of this command alone).
dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")" 2>/dev/null || true)
hide=""
if [ -n "$dotnet_dir" ] && [ -d "$dotnet_dir" ] && unshare -m true 2>/dev/null; then hide="$dotnet_dir"; fi
play() {
  local script="$1"
  shift
  if [ -n "$hide" ]; then
    mkdir -p "$work/empty"
    unshare -m bash -c 'mount --bind "$1" "$2" && shift 2 && exec "$@"' _ "$work/empty" "$hide" \
      env -i HOME="$work/home" PATH="$bin" DISPLAY="$display" LANG=C.UTF-8 "$script" "$@"
  else
    env -i HOME="$work/home" PATH="$bin" DISPLAY="$display" LANG=C.UTF-8 "$script" "$@"
  fi
}
echo "the machine's .NET: ${hide:-not hidden (no mount namespace here); not on PATH}"

data="$work/data"
shot="$work/login.png"
# a player who last signed in by e-mail is offered that way back in: the login scene stays on screen
mkdir -p "$data"
echo '{"isFirstRun":false,"provider":3,"email":"pilot@example.org","music":true,"sound":true,"language":"ENG"}' > "$data/settings.json"
set +e
play "$pkg/quorvel" --data-dir "$data" --screenshot "$shot" --frames 90 --scene 0 --size 640x360 > "$work/run.log" 2>&1
code=$?
set -e
[ "$code" -eq 0 ] || { tail -n 40 "$work/run.log"; fail "the unpacked game exited with $code"; }
grep -q "^Screenshot: " "$work/run.log" || { tail -n 40 "$work/run.log"; fail "no screenshot was written"; }
grep -q "Scene loaded: 0 Login" "$data/quorvel.log" || fail "the login scene did not load"
grep -q "Scene loaded: [12]" "$data/quorvel.log" && fail "the game went past the login scene"
head -n 1 "$data/quorvel.log" | grep -q "Quorvel $version on " || fail "the log's first line does not name the version"
[ ! -d "$data/crashes" ] || fail "the clean run left a crash report"

# non-blank: many colours, and most of the window not the clear colour
/usr/bin/env python3 - "$shot" <<'EOF' || fail "the screenshot of the login scene is blank"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n"
pos, idat, width, height, kind = 8, b"", 0, 0, 0
while pos < len(data):
    length, tag = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if tag == b"IHDR": width, height, depth, kind = struct.unpack(">IIBB", body[:10])
    if tag == b"IDAT": idat += body
    pos += 12 + length
bpp = {2: 3, 6: 4}[kind]
raw, stride, rows, prev = zlib.decompress(idat), width * bpp, [], bytearray(width * bpp)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        p = a + b - c
        pred = [0, a, b, (a + b) // 2, a if abs(p - a) <= abs(p - b) and abs(p - a) <= abs(p - c) else (b if abs(p - b) <= abs(p - c) else c)][f]
        line[i] = (line[i] + pred) & 0xFF
    rows.append(bytes(line)); prev = line
pixels = [row[x:x + 3] for row in rows[::4] for x in range(0, stride, bpp * 4)]
colours = len(set(pixels))
top = max(set(pixels), key=pixels.count)
share = pixels.count(top) / len(pixels)
print(f"login screenshot {width}x{height}: {colours} colours, the commonest covers {share:.0%}")
sys.exit(0 if colours >= 64 and share < 0.9 else 1)
EOF
echo "unpacked Linux build: login scene shot and clean exit in $((SECONDS - built)) s"

# ---- the launcher's own report of a crash the game cannot report ----
native="$work/native"
mkdir -p "$native/game" "$native/data"
cp "$pkg/quorvel" "$native/quorvel"
cp "$pkg/game/VERSION" "$native/game/VERSION"
# a game that logs a line and dies as a crash in the window library would: $2 is the --data-dir the launcher passes on
printf '#!/bin/sh\necho "window: pilot@example.org is about to crash" >> "$2/quorvel.log"\nkill -SEGV $$\n' > "$native/game/Quorvel"
chmod +x "$native/game/Quorvel"
echo "Quorvel $version on a stand-in" > "$native/data/quorvel.log"
set +e
play "$native/quorvel" --data-dir "$native/data" --scene 0 > "$work/native.log" 2>&1
code=$?
set -e
[ "$code" -eq 139 ] || fail "the stand-in's crash came back as exit code $code, not 139"
report=$(ls "$native/data/crashes"/crash-*-native.txt 2>/dev/null | head -n 1)
[ -n "$report" ] || fail "the launcher wrote no report of the native crash"
grep -q "^Exit code: 139 (SIGSEGV)" "$report" || fail "the launcher's report lacks the exit code"
grep -q "^Version: $version" "$report" || fail "the launcher's report lacks the version"
grep -q "p\*\*\*@example.org is about to crash" "$report" || fail "the launcher's report lacks the masked log tail"
grep -q "pilot@" "$report" && fail "the launcher's report shows an e-mail address"
grep -qx "$(basename "$report")" "$native/data/crashes/unread" || fail "the launcher's report is not marked unread"

# the real game, started on that data directory, tells the player of the report once the game is on screen
mkdir -p "$data/crashes"
cp "$report" "$native/data/crashes/unread" "$data/crashes/"
play "$pkg/quorvel" --data-dir "$data" --screenshot "$work/told.png" --frames 150 --scene 2 --size 640x360 > "$work/told.log" 2>&1 ||
  { tail -n 40 "$work/told.log"; fail "the game did not start after the native crash"; }
grep -q "Crash: the player was told of .*$(basename "$report")" "$work/told.log" || { tail -n 40 "$work/told.log"; fail "the next start did not tell of the native crash's report"; }
echo "launcher: a native crash left $(basename "$report"), and the next start told of it"

# ---- every package holds what its system needs ----
check() {  # listing file, package, then the paths it must hold
  local list="$1" name="$2"
  shift 2
  for want in "$@"; do grep -q -- "$want" "$list" || fail "$name lacks $want"; done
  echo "$name: $(grep -c . "$list") entries, with $(printf '%s\n' "$@" | sed -e 's/^\^[^ ]* //' -e 's/\$$//' -e 's:^[^/]*/::' | tr '\n' ' ')"
}
tar -tzvf "$work/out/Quorvel-$version-linux-x64.tar.gz" | awk '{print $1, $NF}' > "$work/linux.list"
linux="Quorvel-$version-linux-x64"
check "$work/linux.list" "$linux.tar.gz" "^-rwxr-xr-x $linux/quorvel\$" "^-rwxr-xr-x $linux/game/Quorvel\$" \
  "$linux/game/libraylib.so\$" "$linux/quorvel.desktop\$" "$linux/quorvel.png\$" "$linux/game/assets/Langs/Lang_ENG.json\$" \
  "$linux/game/assets/fonts/DejaVuSans.ttf\$" "$linux/licenses/raylib.txt\$" "$linux/README.txt\$"

unzip -Z -l "$work/out/Quorvel-$version-win-x64.zip" > "$work/win.list"
win="Quorvel-$version-win-x64"
check "$work/win.list" "$win.zip" "$win/Quorvel.exe\$" "$win/raylib.dll\$" "$win/e_sqlite3.dll\$" "$win/assets/Langs/Lang_TUR.json\$" \
  "$win/assets/fonts/DejaVuSans.ttf\$" "$win/licenses/dotnet-LICENSE.txt\$" "$win/README.txt\$"

for rid in osx-x64 osx-arm64; do
  mac="Quorvel-$version-$rid"
  unzip -Z -l "$work/out/$mac.zip" > "$work/$rid.list"
  app="$mac/Quorvel.app/Contents"
  check "$work/$rid.list" "$mac.zip" "^-rwx.* $app/MacOS/Quorvel\$" "$app/MacOS/libraylib.dylib\$" "$app/Info.plist\$" \
    "$app/Resources/quorvel.icns\$" "$app/MacOS/assets/Langs/Lang_ENG.json\$" "$mac/licenses/raylib.txt\$" "$mac/README.txt\$"
done

if [ -n "${QUORVEL_RELEASE_SHOTS:-}" ]; then mkdir -p "$QUORVEL_RELEASE_SHOTS" && cp "$shot" "$work/told.png" "$QUORVEL_RELEASE_SHOTS/"; fi
echo "release check passed in $((SECONDS - began)) s ($((built - began)) s of it making the builds)"
