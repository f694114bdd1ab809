#!/usr/bin/env bash
# Makes the release builds of the game: self-contained (the player's machine needs no .NET), one for each system,
# each with its window library, the assets, the licences and a README for players, packed as its players expect:
#   Linux    Quorvel-VERSION-linux-x64.tar.gz   launcher, .desktop entry and icon beside the game/ folder
#   Windows  Quorvel-VERSION-win-x64.zip        Quorvel.exe with the game's icon
#   macOS    Quorvel-VERSION-osx-x64.zip, Quorvel-VERSION-osx-arm64.zip   Quorvel.app
#
#   tools/release/build.sh [--version X.Y.Z] [--out DIR] [--rids "linux-x64 win-x64 osx-x64 osx-arm64"] [--no-trim]
#
# The version defaults to the one in Directory.Build.props. The packages and sizes.txt go to DIR (out/release).
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
here="$root/tools/release"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
out="$root/out/release"
rids="linux-x64 win-x64 osx-x64 osx-arm64"
trim=true

while [ $# -gt 0 ]; do
  case "$1" in
    --version) version="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    --rids) rids="$2"; shift 2 ;;
    --no-trim) trim=false; shift ;;
    -h|--help) sed -n '2,11p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "build.sh: the version is MAJOR.MINOR.PATCH with an optional -label, not '$version'" >&2
  exit 2
fi
for rid in $rids; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "build.sh: no package for $rid" >&2; exit 2 ;; esac
done
command -v zip >/dev/null || { echo "build.sh: needs zip (apt-get install zip)" >&2; exit 2; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage="$out/stage"
rm -rf "$stage"
mkdir -p "$stage"
nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
sizes="$out/sizes.txt"
printf '%-10s %12s %12s  %s\n' "build" "unpacked" "download" "package" > "$sizes"

# Publishes the game for one system into a folder; extra arguments go to dotnet publish.
publish() {
  local rid="$1" dir="$2"
  shift 2
  echo "== $rid: publishing $version (trimmed: $trim)"
  dotnet publish "$root/src/Quorvel.Desktop/Quorvel.Desktop.csproj" -c Release -r "$rid" --self-contained true \
    -p:Version="$version" -p:ContinuousIntegrationBuild=true -p:QuorvelRelease=true -p:QuorvelTrim="$trim" "$@" -o "$dir" -nologo -clp:NoSummary -v minimal
  # the simulator's own launcher comes along as a project reference; the game needs only its library
  rm -f "$dir"/Quorvel.Sim "$dir"/Quorvel.Sim.exe "$dir"/Quorvel.Sim.runtimeconfig.json "$dir"/Quorvel.Sim.deps.json
  echo "$version" > "$dir/VERSION"
}

# The licences of everything shipped: ours, the font's from the assets, the runtime's from its package.
licences() {
  local rid="$1" dir="$2" runtime
  mkdir -p "$dir"
  cp "$here"/licenses/*.txt "$dir/"
  cp "$root/assets/fonts/LICENSE-DejaVu.txt" "$dir/DejaVu.txt"
  runtime=$(sed -n '/Microsoft.NETCore.App/,/version/s|.*"version": *"\([^"]*\)".*|\1|p' "$3/Quorvel.runtimeconfig.json" | head -n 1)
  local pack="$nuget/microsoft.netcore.app.runtime.$rid/$runtime"
  cp "$pack/LICENSE.TXT" "$dir/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/dotnet-THIRD-PARTY-NOTICES.txt"
}

readme() { sed "s/@VERSION@/$version/g" "$here/README.txt" > "$1"; }

size_of() { du -sb "$1" | cut -f1; }

record() {  # build, unpacked folder, package file
  printf '%-10s %10.1f MB %10.1f MB  %s\n' "$1" "$(echo "$(size_of "$2") / 1048576" | bc -l)" \
    "$(echo "$(stat -c %s "$3") / 1048576" | bc -l)" "$(basename "$3")" >> "$sizes"
}

# The icon comes from the game itself; any build that runs here can draw it, else the project is run.
icons="$stage/icons"
make_icons() {
  [ -f "$icons/quorvel.ico" ] && return
  if [ -x "$1/Quorvel" ] && [ "$(uname -sm)" = "Linux x86_64" ]; then
    "$1/Quorvel" --icons "$icons"
  else
    dotnet run -c Release --project "$root/src/Quorvel.Desktop" -p:Version="$version" -- --icons "$icons"
  fi
}

# linux first: its build draws the icon the others carry
ordered=""
for rid in linux-x64 win-x64 osx-x64 osx-arm64; do
  case " $rids " in *" $rid "*) ordered="$ordered $rid" ;; esac
done

for rid in $ordered; do
  name="Quorvel-$version-$rid"
  pkg="$stage/$name"
  mkdir -p "$pkg"
  case "$rid" in
    linux-x64)
      publish "$rid" "$pkg/game"
      make_icons "$pkg/game"
      install -m 755 "$here/linux/quorvel" "$pkg/quorvel"
      install -m 644 "$here/linux/quorvel.desktop" "$pkg/quorvel.desktop"
      install -m 644 "$icons/quorvel.png" "$pkg/quorvel.png"
      readme "$pkg/README.txt"
      licences "$rid" "$pkg/licenses" "$pkg/game"
      file="$out/$name.tar.gz"
      tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$file" "$name"
      ;;
    win-x64)
      make_icons "$stage/none"
      # the SDK writes the icon into Quorvel.exe on any system
      publish "$rid" "$pkg" -p:ApplicationIcon="$icons/quorvel.ico"
      readme "$pkg/README.txt"
      licences "$rid" "$pkg/licenses" "$pkg"
      file="$out/$name.zip"
      rm -f "$file"
      (cd "$stage" && zip -q -r -X "$file" "$name")
      ;;
    osx-*)
      make_icons "$stage/none"
      contents="$pkg/Quorvel.app/Contents"
      publish "$rid" "$contents/MacOS"
      mkdir -p "$contents/Resources"
      install -m 644 "$icons/quorvel.icns" "$contents/Resources/quorvel.icns"
      # the bundle version is numbers only
      sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_VERSION@/${version%%-*}/g" "$here/macos/Info.plist" > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      readme "$pkg/README.txt"
      licences "$rid" "$pkg/licenses" "$contents/MacOS"
      file="$out/$name.zip"
      rm -f "$file"
      # zip keeps the executable bits and the symbolic links the bundle needs
      (cd "$stage" && zip -q -r -y -X "$file" "$name")
      ;;
  esac
  record "$rid" "$pkg" "$file"
done

echo
cat "$sizes"
