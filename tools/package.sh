#!/usr/bin/env bash
# Builds the game's packages for the three desktop systems into dist/:
#   avenue-runner-VERSION-linux-x64.tar.gz   a native (ahead-of-time) build, the launcher avenue-runner, a menu entry,
#                                            the icon and install.sh (installs under ~/.local)
#   avenue-runner-VERSION-win-x64.zip        AvenueRunner.exe (one file, the icon in it) and raylib.dll
#   avenue-runner-VERSION-osx-arm64.zip      "Avenue Runner.app" for Apple silicon
#   avenue-runner-VERSION-osx-x64.zip        "Avenue Runner.app" for Intel Macs
# Each is self-contained (no .NET needed to play) and carries the content, the game's fonts, a README with the
# controls and the licence notices of everything it bundles. VERSION is the one in Directory.Build.props.
#
# Usage: tools/package.sh   (no arguments)
# Needs: the .NET 10 SDK (the runtime packs come from NuGet), zip, a C compiler for the native Linux build
# (clang, or gcc: apt-get install gcc) and the DejaVu fonts (apt-get install fonts-dejavu-core).
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
root="$PWD"
files="$root/tools/package"
dist="$root/dist"

fail() { echo "error: $*" >&2; exit 1; }
command -v dotnet >/dev/null || fail "the .NET SDK (dotnet) is not installed"
command -v zip >/dev/null || fail "zip is missing (apt-get install zip)"
native_linker=()
if ! command -v clang >/dev/null; then
  command -v gcc >/dev/null || fail "the native Linux build needs clang or gcc (apt-get install gcc)"
  native_linker=(-p:CppCompilerAndLinker=gcc)
fi
fonts=/usr/share/fonts/truetype/dejavu
font_notice=/usr/share/doc/fonts-dejavu-core/copyright
for f in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$font_notice"; do
  [[ -f "$f" ]] || fail "$f is missing (apt-get install fonts-dejavu-core)"
done

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[[ -n "$version" ]] || fail "no <Version> in Directory.Build.props"
runtime="$(dotnet msbuild src/AvenueRunner -nologo -getProperty:BundledNETCoreAppPackageVersion)"
packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"
raylib_cs="$(sed -n 's:.*Include="Raylib-cs" Version="\([^"]*\)".*:\1:p' Directory.Packages.props)"
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
rm -f "$dist"/avenue-runner-*

echo "Avenue Runner $version: packages on .NET $runtime"

# The icon files and the native build's directives come from the game's own code.
dotnet build tools/PackageTool -c Release -nologo -v quiet >/dev/null
tool=(dotnet "tools/PackageTool/bin/Release/net10.0/PackageTool.dll")
"${tool[@]}" icons "$work/icons" >/dev/null
"${tool[@]}" aot-directives "$work/aot.rd.xml"

# publish RID OUT [MSBUILD-ARGS...]
publish() {
  local rid="$1" out="$2"
  shift 2
  echo "  building $rid"
  dotnet publish src/AvenueRunner -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:SatelliteResourceLanguages=en -o "$out" "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; fail "the $rid build failed"; }
  # Debugging symbols stay out of a player's download.
  find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -delete
  mkdir -p "$out/fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$out/fonts/"
}

# licences RID DIR: the notices of what the package bundles.
licences() {
  local rid="$1" dir="$2" pack="$packages/microsoft.netcore.app.runtime.$1/$runtime"
  local notices="$pack/THIRD-PARTY-NOTICES.TXT"
  [[ -f "$notices" ]] || notices="$packages/runtime.$rid.microsoft.dotnet.ilcompiler/$runtime/THIRD-PARTY-NOTICES.TXT"
  [[ -f "$notices" ]] || fail "no .NET notices for $rid under $packages"
  mkdir -p "$dir"
  cp "$dotnet_root/LICENSE.txt" "$dir/dotnet-LICENSE.txt"
  cp "$notices" "$dir/dotnet-THIRD-PARTY-NOTICES.txt"
  cp "$files/licenses/raylib.txt" "$files/licenses/Raylib-cs.txt" "$files/licenses/System.CommandLine.txt" "$dir/"
  cp "$font_notice" "$dir/DejaVu-fonts.txt"
  chmod 644 "$dir"/*
  cat >"$dir/README.txt" <<EOF
Avenue Runner $version bundles these components; each file here holds its licence and notices.

  .NET runtime $runtime                  MIT          dotnet-LICENSE.txt, dotnet-THIRD-PARTY-NOTICES.txt
  raylib 5.5 (native library)            zlib/libpng  raylib.txt (with the libraries raylib compiles in)
  Raylib-cs $raylib_cs                        zlib/libpng  Raylib-cs.txt
  System.CommandLine 2.0.0               MIT          System.CommandLine.txt
  DejaVu Sans fonts                      Bitstream Vera licence (DejaVu changes public domain)  DejaVu-fonts.txt
EOF
}

# readme SYSTEM-TEXT FILE: the player's README, with the controls from the project's README.
readme() {
  {
    echo "Avenue Runner $version"
    echo "Avenue Runner $version" | sed 's/./=/g'
    echo
    echo "A 3D endless runner: switch between three lanes, jump and roll past obstacles, collect coins and"
    echo "power-ups, and see how far you get. Coins carry over between runs and buy new characters in the shop."
    echo
    echo "$1"
    echo
    echo "Controls"
    echo "--------"
    echo
    sed -n '/^## Controls/,/^## /{/^## /d;p}' "$root/README.md" | sed -e '/./,$!d' -e 's/`//g'
    echo "Your scores, coins and preferences are kept in ~/.local/share/avenue-runner (on Windows in"
    echo "%USERPROFILE%\\.local\\share\\avenue-runner), with the game's log, avenue-runner.log."
    echo "Started from a terminal with --help, the program lists its options (on Linux and macOS)."
    echo
    echo "Licences of the bundled components: the LICENSES folder."
  } >"$2"
}

stage="$work/stage"
mkdir -p "$stage"

# ---- Linux: native build; the program in lib/, the launcher, menu entry, icon and installer at the top ----
name="avenue-runner-$version-linux-x64"
top="$stage/$name"
publish linux-x64 "$top/lib" -p:PublishAot=true -p:AotDirectives="$work/aot.rd.xml" "${native_linker[@]}"
install -m 755 "$files/avenue-runner" "$files/install.sh" "$top/"
install -m 644 "$files/avenue-runner.desktop" "$top/"
install -m 644 "$work/icons/avenue-runner.png" "$top/avenue-runner.png"
for png in "$work"/icons/avenue-runner-*.png; do
  size="${png##*-}"
  size="${size%.png}"
  install -D -m 644 "$png" "$top/icons/hicolor/${size}x${size}/apps/avenue-runner.png"
done
licences linux-x64 "$top/LICENSES"
readme "Starting: run ./avenue-runner in this folder. To put the game in your desktop's menu and on your
command line, run ./install.sh --user (it copies the game under ~/.local; ./install.sh --user --remove takes it
away again). Needs a 64-bit Linux desktop with glibc 2.35 or newer (for example Ubuntu 22.04, Debian 12,
Fedora 36 or later) and OpenGL 3.3." "$top/README.txt"
# Files from the NuGet cache keep its modes (some without read or run for others): everyone may read and run.
chmod -R u=rwX,go=rX "$top"
tar -C "$stage" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"

# ---- Windows: one AvenueRunner.exe with the icon inside, raylib.dll beside it ----
name="avenue-runner-$version-win-x64"
top="$stage/$name"
publish win-x64 "$top" -p:PublishReadyToRun=true -p:PublishSingleFile=true \
  -p:PackageIconFile="$work/icons/avenue-runner.ico" -p:PackageWindowed=true
licences win-x64 "$top/LICENSES"
readme "Starting: unzip the folder anywhere (your Documents, for example) and double-click AvenueRunner.exe.
Windows may warn that the program is from an unknown publisher: choose \"More info\", then \"Run anyway\".
Needs 64-bit Windows 10 or 11 and OpenGL 3.3." "$top/README.txt"
chmod -R u=rwX,go=rX "$top"
(cd "$stage" && zip -qr -9 "$dist/$name.zip" "$name")

# ---- macOS: Avenue Runner.app, for each processor ----
for rid in osx-arm64 osx-x64; do
  name="avenue-runner-$version-$rid"
  top="$stage/$name"
  app="$top/Avenue Runner.app/Contents"
  publish "$rid" "$app/MacOS" -p:PublishReadyToRun=true
  mkdir -p "$app/Resources"
  cp "$work/icons/avenue-runner.icns" "$app/Resources/AvenueRunner.icns"
  # raylib's macOS library is built for macOS 15 and later; the bundle says so, so that older systems tell the
  # player plainly instead of failing to start.
  sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/15.0/g" "$files/Info.plist" >"$app/Info.plist"
  printf 'APPL????' >"$app/PkgInfo"
  licences "$rid" "$top/LICENSES"
  cp -R "$top/LICENSES" "$app/Resources/LICENSES"
  chip="Apple silicon (M1 or later)"
  [[ "$rid" == osx-x64 ]] && chip="an Intel processor"
  readme "Starting: unzip, drag \"Avenue Runner.app\" into Applications and open it. This package is for Macs with
$chip and needs macOS 15 or later. The app is not notarised by Apple: the first time, macOS refuses to
open it; open System Settings, Privacy & Security, and choose \"Open Anyway\" beside Avenue Runner (or, in
Terminal: xattr -dr com.apple.quarantine \"/Applications/Avenue Runner.app\")." "$top/README.txt"
  chmod -R u=rwX,go=rX "$top"
  (cd "$stage" && zip -qr -9 -y "$dist/$name.zip" "$name")
done

echo "packages in dist/:"
for f in "$dist"/avenue-runner-"$version"-*; do
  awk -v n="$(basename "$f")" -v b="$(stat -c %s "$f")" 'BEGIN { printf "  %-44s %6.1f MB\n", n, b / 1048576 }'
done
