#!/usr/bin/env bash
# Checks the packages of tools/package.sh as a player gets them. The Linux package is unpacked into an empty
# folder and run there in a clean environment (no .NET on the PATH, no DOTNET_ variables): a headless session,
# an autoplay session, a session in a window, and install.sh --user into a fresh home. The Windows and macOS
# archives are opened and their program, native library, content, fonts, icon and notices looked at.
# Prints "ok   - CHECK" or "FAIL - CHECK" (with the evidence) for each, then "package checks: N ok, N failed".
# Exit status: 0 only when every check passed.
# Usage: tools/package-test.sh [--no-build]   (--no-build checks the packages already in dist/)
# Needs: what tools/package.sh needs, unzip, Xvfb, and for some checks (skipped without them, with a note)
# xdotool, xprop, wrestool and icotool (icoutils), desktop-file-validate (desktop-file-utils) and xmllint.
set -uo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
root="$PWD"
passed=0
failed=0

ok() { echo "ok   - $1"; passed=$((passed + 1)); }
bad() {
  echo "FAIL - $1"
  [[ -n "${2:-}" ]] && printf '%s\n' "$2" | tail -n 25 | sed 's/^/       /'
  failed=$((failed + 1))
}
# check NAME COMMAND...: the command's status decides; its output is the evidence of a failure.
check() {
  local name="$1" out
  shift
  if out="$("$@" 2>&1)"; then ok "$name"; else bad "$name" "$out"; fi
}
finish() {
  echo "package checks: $passed ok, $failed failed"
  ((failed == 0))
  exit
}
have() { command -v "$1" >/dev/null 2>&1; }

if [[ "${1:-}" != "--no-build" ]]; then
  if out="$(bash tools/package.sh 2>&1)"; then
    ok "tools/package.sh builds the packages"
    printf '%s\n' "$out" | sed -n '/^packages in dist/,$p'
  else
    bad "tools/package.sh builds the packages" "$out"
    finish
  fi
fi

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"
raylib_cs="$(sed -n 's:.*Include="Raylib-cs" Version="\([^"]*\)".*:\1:p' Directory.Packages.props)"
natives="$packages/raylib-cs/$raylib_cs/runtimes"

tmp="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$tmp"
}
trap cleanup EXIT

# The clean environment: a PATH of the few shell tools the launcher and install.sh use, and nothing of .NET.
mkdir -p "$tmp/bin"
for t in sh readlink dirname basename rm mkdir cp mv ln sed chmod cat; do
  ln -s "$(command -v "$t")" "$tmp/bin/$t"
done
clean() { env -i HOME="$tmp/home" PATH="$tmp/bin" LANG=C.UTF-8 ${DISPLAY_FOR_GAME:+DISPLAY="$DISPLAY_FOR_GAME"} "$@"; }
mkdir -p "$tmp/home"

# field REPORT NAME: a top-level value of a report, as written (numbers bare, strings without quotes).
field() { sed -n "s/^  \"$2\": \"\{0,1\}\([^\",]*\)\"\{0,1\},\{0,1\}\$/\1/p" "$1" | head -n 1; }

# same_content DIR: the package's content folder holds exactly the project's content files.
same_content() { diff -r "$root/content" "$1"; }

listed() { # listed ARCHIVE-LISTING PATH...: every path is in the listing
  local listing="$1" p missing=0
  shift
  for p in "$@"; do grep -qxF "$p" <<<"$listing" || { echo "missing: $p"; missing=1; }; done
  return $missing
}

notices=(README.txt dotnet-LICENSE.txt dotnet-THIRD-PARTY-NOTICES.txt raylib.txt Raylib-cs.txt System.CommandLine.txt DejaVu-fonts.txt)

# ---------------------------------------------------------------- Linux ----
linux="dist/avenue-runner-$version-linux-x64.tar.gz"
unpacked="$tmp/unpacked"
mkdir -p "$unpacked"
if ! tar -xzf "$linux" -C "$unpacked" 2>"$tmp/tar.err"; then
  bad "the Linux package unpacks" "$(cat "$tmp/tar.err")"
  finish
fi
pkg="$unpacked/avenue-runner-$version-linux-x64"

check "the clean environment has no dotnet" sh -c "! env -i PATH='$tmp/bin' sh -c 'command -v dotnet'"
# present DIR TEST:PATH...: each path passes its test (x runnable, f a file with something in it).
present() {
  local dir="$1" item missing=0
  shift
  for item in "$@"; do
    case "${item%%:*}" in
      x) [[ -x "$dir/${item#*:}" && -f "$dir/${item#*:}" ]] || { echo "not runnable: ${item#*:}"; missing=1; } ;;
      f) [[ -s "$dir/${item#*:}" ]] || { echo "missing: ${item#*:}"; missing=1; } ;;
    esac
  done
  return $missing
}
linux_files=(x:avenue-runner x:install.sh f:avenue-runner.desktop f:avenue-runner.png f:README.txt x:lib/AvenueRunner
  f:lib/libraylib.so f:lib/fonts/DejaVuSans.ttf f:lib/fonts/DejaVuSans-Bold.ttf)
for n in "${notices[@]}"; do linux_files+=("f:LICENSES/$n"); done
check "the Linux package has its launcher, menu entry, icon, installer, README, notices, fonts and program" present "$pkg" "${linux_files[@]}"
check "the Linux libraylib.so is the Raylib-cs package's own" cmp "$pkg/lib/libraylib.so" "$natives/linux-x64/native/libraylib.so"
check "the Linux README gives the controls and how to install" sh -c "grep -q '^Controls' '$pkg/README.txt' && grep -q 'install.sh --user' '$pkg/README.txt'"
check "the top-level icon is the 256-pixel PNG" sh -c "cmp '$pkg/avenue-runner.png' '$pkg/icons/hicolor/256x256/apps/avenue-runner.png' \
  && head -c 8 '$pkg/avenue-runner.png' | od -An -tx1 | grep -q '89 50 4e 47 0d 0a 1a 0a'"
check "the Linux package carries the project's content" same_content "$pkg/lib/content"
check "the Linux package has an icon at every size" sh -c "for s in 16 24 32 48 64 128 256; do
    test -s '$pkg/icons/hicolor/'\${s}x\${s}/apps/avenue-runner.png || { echo no \$s; exit 1; }; done"
if have desktop-file-validate; then
  check "the menu entry is a valid desktop entry" desktop-file-validate "$pkg/avenue-runner.desktop"
fi

out="$(clean "$pkg/avenue-runner" --version 2>&1)"
if [[ "$out" == "$version" ]]; then ok "the packaged program prints its version ($version)"; else bad "the packaged program prints its version" "$out"; fi

# A headless session of 600 frames, as CI asks of every build.
report="$tmp/headless.json"
out="$(clean "$pkg/avenue-runner" --headless --frames 600 --seed 5 --strict --data-dir "$tmp/data-headless" --report "$report" 2>&1)"
code=$?
if ((code == 0)) && [[ "$(field "$report" framesRun)" == 600 && "$(field "$report" exitCode)" == 0 \
  && "$(field "$report" exceptions)" == 0 && "$(field "$report" version)" == "$version" ]]; then
  ok "the packaged program runs 600 headless frames without .NET installed (exit 0, report written)"
else
  bad "the packaged program runs 600 headless frames without .NET installed" "exit $code; $out; $(cat "$report" 2>/dev/null | head -n 12)"
fi

# An autoplay session reaches every screen and path of play: runs, deaths, results, the shop, the preferences.
report="$tmp/autoplay.json"
out="$(clean "$pkg/avenue-runner" --headless --autoplay --autoplay-skill 0.75 --seconds 300 --seed 11 --strict \
  --data-dir "$tmp/data-autoplay" --report "$report" 2>&1)"
code=$?
if ((code == 0)) && [[ "$(field "$report" exceptions)" == 0 && "$(field "$report" invariantHeld)" == true ]] \
  && (("$(field "$report" runsStarted)" >= 2 && "$(field "$report" resultsShown)" >= 1)) \
  && [[ -s "$tmp/data-autoplay/preferences.json" ]]; then
  ok "the packaged program plays a five-minute autoplay session (runs $(field "$report" runsStarted), results $(field "$report" resultsShown), best $(field "$report" bestScore))"
else
  bad "the packaged program plays a five-minute autoplay session" "exit $code; $out; $(grep -E '"(runsStarted|resultsShown|exceptions|firstException|invariantHeld)"' "$report" 2>/dev/null)"
fi

# In a window: the title is reached, the bundled fonts are used (fontconfig is not on the clean PATH, so a
# missing font would be a warning) and the window carries the icon.
if have Xvfb; then
  exec {fd}< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset 2>/dev/null & echo "pid $!"; wait)
  read -r -t 20 word xvfb_pid <&"$fd"
  read -r -t 20 number <&"$fd"
  if [[ "$word" == pid && -n "$number" ]]; then
    export DISPLAY_FOR_GAME=":$number"
    report="$tmp/window.json"
    clean "$pkg/avenue-runner" --mute --seconds 5 --data-dir "$tmp/data-window" --report "$report" >"$tmp/window.out" 2>&1 &
    game=$!
    icon=""
    if have xdotool && have xprop; then
      wid="$(DISPLAY=$DISPLAY_FOR_GAME timeout 60 xdotool search --sync --name "Avenue Runner" 2>/dev/null | head -n 1)"
      for _ in $(seq 50); do
        icon="$(DISPLAY=$DISPLAY_FOR_GAME xprop -id "$wid" -notype -f _NET_WM_ICON 32c _NET_WM_ICON 2>/dev/null | head -c 40)"
        [[ "$icon" == *"= 16, 16,"* ]] && break
        sleep 0.1
      done
    fi
    wait "$game"
    code=$?
    if ((code == 0)) && [[ -n "$(field "$report" secondsToTitle)" && "$(field "$report" warnings)" == 0 ]]; then
      ok "the packaged program opens its window and reaches the title in $(field "$report" secondsToTitle) s, with its own fonts"
    else
      bad "the packaged program opens its window and reaches the title with its own fonts" \
        "exit $code; $(cat "$tmp/window.out"); $(grep -E '"(secondsToTitle|warnings|exitReason)"' "$report" 2>/dev/null)"
    fi
    if have xdotool && have xprop; then
      if [[ "$icon" == *"= 16, 16,"* ]]; then ok "the packaged program's window has the icon"; else bad "the packaged program's window has the icon" "$icon"; fi
    else
      echo "note: xdotool or xprop missing: the window's icon is not checked"
    fi
    unset DISPLAY_FOR_GAME
  else
    bad "a private X server starts for the window check"
  fi
else
  echo "note: Xvfb missing: the packaged program is not run in a window"
fi

# install.sh --user into a fresh home, then --remove; the player's data stays.
home="$tmp/install-home"
mkdir -p "$home/.local/share/avenue-runner"
echo '{}' >"$home/.local/share/avenue-runner/preferences.json"
out="$(env -i HOME="$home" PATH="$tmp/bin" "$pkg/install.sh" --user 2>&1)"
code=$?
installed="$home/.local/share/applications/avenue-runner.desktop"
exec_line="$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$installed" 2>/dev/null)"
icons_installed() {
  local s
  for s in 16 24 32 48 64 128 256; do
    cmp -s "$pkg/icons/hicolor/${s}x$s/apps/avenue-runner.png" "$home/.local/share/icons/hicolor/${s}x$s/apps/avenue-runner.png" || return 1
  done
}
if ((code == 0)) && [[ -L "$home/.local/bin/avenue-runner" && -x "$home/.local/lib/avenue-runner/lib/AvenueRunner" \
  && "$exec_line" == "$home/.local/bin/avenue-runner" \
  && "$(env -i HOME="$home" PATH="$tmp/bin" "$exec_line" --version 2>&1)" == "$version" ]] && icons_installed; then
  ok "install.sh --user puts the program, the command, the menu entry and the icons under ~/.local, and the menu's command starts it"
else
  bad "install.sh --user installs under ~/.local" "exit $code; $out; Exec=$exec_line"
fi
if have desktop-file-validate && [[ -f "$installed" ]]; then
  check "the installed menu entry is valid" desktop-file-validate "$installed"
fi
out="$(env -i HOME="$home" PATH="$tmp/bin" "$pkg/install.sh" --user --remove 2>&1)"
code=$?
left="$(cd "$home" && find . -name 'avenue-runner*' ! -path './.local/share/avenue-runner*' 2>/dev/null)"
if ((code == 0)) && [[ -z "$left" && -f "$home/.local/share/avenue-runner/preferences.json" ]]; then
  ok "install.sh --user --remove takes everything away but the player's data"
else
  bad "install.sh --user --remove takes everything away but the player's data" "exit $code; $out; left: $left"
fi

# ---------------------------------------------------------------- Windows ----
win="dist/avenue-runner-$version-win-x64.zip"
top="avenue-runner-$version-win-x64"
listing="$(unzip -Z1 "$win" 2>&1)"
expected=("$top/AvenueRunner.exe" "$top/raylib.dll" "$top/README.txt" "$top/fonts/DejaVuSans.ttf" "$top/fonts/DejaVuSans-Bold.ttf")
for n in "${notices[@]}"; do expected+=("$top/LICENSES/$n"); done
for f in "$root"/content/*; do expected+=("$top/content/$(basename "$f")"); done
check "the Windows archive holds AvenueRunner.exe, raylib.dll, the content, the fonts, the README and the notices" listed "$listing" "${expected[@]}"
mkdir -p "$tmp/win"
if unzip -q "$win" -d "$tmp/win" 2>"$tmp/unzip.err"; then
  w="$tmp/win/$top"
  check "the Windows raylib.dll is the Raylib-cs package's own" cmp "$w/raylib.dll" "$natives/win-x64/native/raylib.dll"
  check "the Windows archive carries the project's content" same_content "$w/content"
  # The PE header: x86-64, and the windowed subsystem (2), so that no console opens beside the game.
  pe="$(od -An -tu4 -j 60 -N 4 "$w/AvenueRunner.exe" | tr -d ' ')"
  check "AvenueRunner.exe is a 64-bit windowed Windows program" sh -c "
    test \"\$(od -An -c -j $pe -N 4 '$w/AvenueRunner.exe' | tr -d ' ')\" = 'PE\\0\\0' &&
    test \"\$(od -An -tx2 -j $((pe + 4)) -N 2 '$w/AvenueRunner.exe' | tr -d ' ')\" = 8664 &&
    test \"\$(od -An -tu2 -j $((pe + 24 + 68)) -N 2 '$w/AvenueRunner.exe' | tr -d ' ')\" = 2"
  if have wrestool && have icotool; then
    sizes="$(wrestool -x -t 14 "$w/AvenueRunner.exe" 2>/dev/null >"$tmp/exe.ico" && icotool -l "$tmp/exe.ico" | grep -o 'width=[0-9]*' | tr '\n' ' ')"
    if [[ "$sizes" == "width=16 width=24 width=32 width=48 width=64 width=128 width=256 " ]]; then
      ok "AvenueRunner.exe has the game's icon embedded ($sizes)"
    else
      bad "AvenueRunner.exe has the game's icon embedded" "icon sizes found: '$sizes'"
    fi
  else
    echo "note: wrestool or icotool (icoutils) missing: the embedded icon is not checked"
  fi
else
  bad "the Windows archive unpacks" "$(cat "$tmp/unzip.err")"
fi

# ---------------------------------------------------------------- macOS ----
for rid in osx-arm64 osx-x64; do
  mac="dist/avenue-runner-$version-$rid.zip"
  top="avenue-runner-$version-$rid"
  app="$top/Avenue Runner.app/Contents"
  listing="$(unzip -Z1 "$mac" 2>&1)"
  expected=("$app/Info.plist" "$app/MacOS/AvenueRunner" "$app/MacOS/libraylib.dylib" "$app/Resources/AvenueRunner.icns"
    "$app/MacOS/fonts/DejaVuSans.ttf" "$app/MacOS/fonts/DejaVuSans-Bold.ttf" "$top/README.txt")
  for n in "${notices[@]}"; do expected+=("$top/LICENSES/$n"); done
  for f in "$root"/content/*; do expected+=("$app/MacOS/content/$(basename "$f")"); done
  check "the $rid archive holds Avenue Runner.app with the program, libraylib.dylib, the content, the fonts, the icon and the notices" \
    listed "$listing" "${expected[@]}"
  mkdir -p "$tmp/$rid"
  if unzip -q "$mac" -d "$tmp/$rid" 2>"$tmp/unzip.err"; then
    c="$tmp/$rid/$app"
    check "the $rid libraylib.dylib is the Raylib-cs package's own" cmp "$c/MacOS/libraylib.dylib" "$natives/$rid/native/libraylib.dylib"
    check "the $rid archive carries the project's content" same_content "$c/MacOS/content"
    # Mach-O, 64-bit, for the right processor (arm64 0x0100000c, x86-64 0x01000007), runnable once unzipped.
    cpu=01000007
    [[ "$rid" == osx-arm64 ]] && cpu=0100000c
    check "the $rid program is a runnable Mach-O for its processor" sh -c "
      test -x '$c/MacOS/AvenueRunner' &&
      test \"\$(od -An -tx4 -N 8 '$c/MacOS/AvenueRunner' | tr -s ' ' | sed 's/^ //')\" = 'feedfacf $cpu'"
    plist_ok() {
      grep -q '<string>AvenueRunner</string>' "$c/Info.plist" && grep -q "<string>$version</string>" "$c/Info.plist" \
        && ! grep -q '@' "$c/Info.plist" && test "$(head -c 4 "$c/Resources/AvenueRunner.icns")" = icns \
        && { ! have xmllint || xmllint --noout "$c/Info.plist"; }
    }
    check "the $rid Info.plist names the program, the version and the icon" plist_ok
  else
    bad "the $rid archive unpacks" "$(cat "$tmp/unzip.err")"
  fi
done

finish
