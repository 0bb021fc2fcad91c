#!/usr/bin/env bash
# Builds a release archive a player (or an operator) can unpack and run without .NET installed.
#   build/publish.sh RID [VERSION]            the game: linux-x64, linux-arm64, win-x64, osx-x64, osx-arm64
#   build/publish.sh server-linux-x64 [VERSION]   the game server
# Writes artifacts/moltrane[-server]-VERSION-RID.tar.gz (.zip for Windows), one folder inside, and prints
# the archive's path and size as its last line. VERSION defaults to `git describe`.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

usage() { echo "usage: build/publish.sh linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64|server-linux-x64 [VERSION]" >&2; exit 2; }
[ $# -ge 1 ] && [ $# -le 2 ] || usage
target="$1"
case "$target" in
  linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) kind=game; rid="$target" ;;
  server-linux-x64) kind=server; rid=linux-x64 ;;
  *) usage ;;
esac
os="${rid%%-*}"

version="${2:-}"
if [ -z "$version" ]; then
  if described=$(git -C "$root" describe --tags --dirty 2>/dev/null); then version="${described#v}"
  elif sha=$(git -C "$root" rev-parse --short HEAD 2>/dev/null); then version="0.0.0-dev-g$sha"
  else version="0.0.0-dev"; fi
fi
# the version names a file: keep it to what every file system takes
if ! [[ "$version" =~ ^[0-9A-Za-z][0-9A-Za-z.+_-]*$ ]]; then echo "publish: bad version '$version'" >&2; exit 2; fi

if [ "$kind" = game ]; then name=moltrane; project=src/Moltrane.Desktop/Moltrane.Desktop.csproj; exe=moltrane
else name=moltrane-server; project=src/Moltrane.Server/Moltrane.Server.csproj; exe=moltrane-server; fi
[ "$os" = win ] && exe="$exe.exe"

# Each target builds in its own copy of the sources, so several publishes (and a test run in the
# work tree) can run at once without sharing obj/ folders or restore results.
work="$root/artifacts/work/$target"
rm -rf "$work"
mkdir -p "$work/src"
tar -C "$root" --exclude=bin --exclude=obj -cf - src Directory.Build.props Directory.Packages.props .editorconfig \
  $(cd "$root" && ls global.json nuget.config NuGet.Config 2>/dev/null) | tar -C "$work/src" -xf -

out="$work/$name"
props=(-c Release -r "$rid" --self-contained true -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false
       -p:IncludeNativeLibrariesForSelfExtract=false -p:DebugType=none -p:GenerateDocumentationFile=false
       -p:MoltraneVersion="$version" -p:SatelliteResourceLanguages=en
       -p:CustomAfterMicrosoftCommonTargets="$root/build/release.targets")
echo "publish: $name $version for $rid"
dotnet publish "$work/src/$project" "${props[@]}" -o "$out" -nologo -v:quiet -clp:ErrorsOnly >"$work/publish.log" 2>&1 \
  || { cat "$work/publish.log" >&2; echo "publish: dotnet publish failed" >&2; exit 1; }
[ -f "$out/$exe" ] || { echo "publish: $out/$exe missing" >&2; exit 1; }

# a Windows game opens no console window of its own: the executable's header names it a windowed program
# (what OutputType=WinExe does, which as a build property would reach the libraries too)
if [ "$kind" = game ] && [ "$os" = win ]; then
  python3 - "$out/$exe" <<'PY'
import struct, sys
with open(sys.argv[1], "r+b") as f:
    f.seek(0x3C); pe = struct.unpack("<I", f.read(4))[0]
    f.seek(pe)
    if f.read(4) != b"PE\0\0": sys.exit("publish: not a PE file")
    subsystem = pe + 24 + 68  # the same place in PE32 and PE32+ optional headers
    f.seek(subsystem)
    if struct.unpack("<H", f.read(2))[0] not in (2, 3): sys.exit("publish: unexpected PE subsystem")
    f.seek(subsystem); f.write(struct.pack("<H", 2))
PY
fi

# Raylib-cs ships no raylib library for Linux on ARM: such a build plays headless until one is put beside it
if [ "$kind" = game ] && [ ! -e "$out/libraylib.so" ] && [ "$os" = linux ]; then
  echo "publish: warning: no raylib library for $rid; the build runs headless unless a libraylib.so (raylib 5.5) is put beside it" >&2
  no_window_note=1
fi

# a referenced program's leftovers: the game hosts the server in-process
rm -f "$out"/*.runtimeconfig.json "$out"/*.deps.json "$out"/*.pdb "$out"/*.staticwebassets.*.json
# the IIS module of the ASP.NET runtime: the game hosts its server on Kestrel
[ "$kind" = game ] && rm -f "$out/aspnetcorev2_inprocess.dll"

# the notices list every package this publish pulled in, from its restore's assets file
assets="$(dirname "$work/src/$project")/obj/project.assets.json"
extra=()
[ "$kind" = game ] && extra+=("$root/src/Moltrane.Desktop/Fonts/LICENSE-DejaVu.txt")
python3 "$root/build/notices.py" "$assets" "$rid" "$( [ "$kind" = game ] && echo Moltrane || echo "Moltrane server")" "${extra[@]}" \
  >"$out/THIRD-PARTY-NOTICES.txt"
cp "$root/build/LICENSE.txt" "$out/LICENSE.txt"
sed "s/@VERSION@/$version/g; s/@RID@/$rid/g" "$root/build/README-$kind.txt" >"$out/README.txt"
if [ "${no_window_note:-0}" = 1 ]; then
  printf '\nThis build has no window yet: raylib publishes no library for %s. Put a libraylib.so of raylib 5.5,\nbuilt for this system, beside the executable to play in a window; until then it runs headless.\n' "$rid" >>"$out/README.txt"
fi

if [ "$kind" = game ]; then
  [ -f "$out/Fonts/DejaVuSans-Bold.ttf" ] || { echo "publish: the font is missing from $out/Fonts" >&2; exit 1; }
  if [ "$os" = linux ]; then
    cp "$root/build/moltrane.desktop" "$out/moltrane.desktop"
    # the icon is drawn by the game's own art code; where this machine cannot run the target's binary
    # (another processor), a build for this machine from the same copy draws it: the picture is the same
    if ! "$out/$exe" --write-icon "$out/moltrane.png" 256 >/dev/null 2>&1; then
      dotnet run --project "$work/src/$project" -c Release -p:MoltraneVersion="$version" -- --write-icon "$out/moltrane.png" 256 >/dev/null \
        || { echo "publish: could not draw the icon" >&2; exit 1; }
    fi
  fi
fi
[ "$os" = win ] || chmod +x "$out/$exe"

mkdir -p "$root/artifacts"
base="$name-$version-$rid"
if [ "$os" = win ]; then
  archive="$root/artifacts/$base.zip"
  rm -f "$archive"
  (cd "$work" && zip -qr -9 "$archive" "$name")
else
  archive="$root/artifacts/$base.tar.gz"
  tar -C "$work" -czf "$archive" --owner=0 --group=0 "$name"
fi
rm -rf "$work/src"
size=$(stat -c %s "$archive")
echo "$archive $(numfmt --to=iec --suffix=B "$size") ($size bytes)"
