#!/bin/sh
# Installs Avenue Runner for the current user, from the unpacked package folder this script is in:
#   the program    ~/.local/lib/avenue-runner/
#   the command    ~/.local/bin/avenue-runner                      (a link to the program's launcher)
#   the menu entry $XDG_DATA_HOME/applications/avenue-runner.desktop (XDG_DATA_HOME defaults to ~/.local/share)
#   the icon       $XDG_DATA_HOME/icons/hicolor/NxN/apps/avenue-runner.png
# Usage: ./install.sh --user         install (again: an older copy is replaced)
#        ./install.sh --user --remove  remove all of the above (your scores and preferences stay)
set -eu

usage() {
    echo "usage: $0 --user [--remove]" >&2
    echo "  installs Avenue Runner under ~/.local for the current user (no root needed)" >&2
    exit 2
}

user=no
remove=no
for arg in "$@"; do
    case "$arg" in
        --user) user=yes ;;
        --remove|--uninstall) remove=yes ;;
        -h|--help) usage ;;
        *) echo "unknown option: $arg" >&2; usage ;;
    esac
done
[ "$user" = yes ] || usage
[ -n "${HOME:-}" ] || { echo "error: HOME is not set" >&2; exit 1; }

here=$(dirname "$(readlink -f "$0")")
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
program="$HOME/.local/lib/avenue-runner"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"

refresh() {
    # Menus and icon caches pick the change up by themselves after a while; these make it immediate.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ "$remove" = yes ]; then
    rm -rf "$program"
    [ -L "$bin/avenue-runner" ] && rm -f "$bin/avenue-runner"
    rm -f "$apps/avenue-runner.desktop"
    for icon in "$icons"/*/apps/avenue-runner.png; do [ -e "$icon" ] && rm -f "$icon"; done
    refresh
    echo "Avenue Runner removed (scores and preferences are kept in $data/avenue-runner)."
    exit 0
fi

[ -x "$here/lib/AvenueRunner" ] || { echo "error: run this from the unpacked package folder (lib/AvenueRunner is missing)" >&2; exit 1; }

# A fresh copy: files of an older version must not linger.
rm -rf "$program.new"
mkdir -p "$program.new"
cp -R "$here/lib" "$here/LICENSES" "$here/avenue-runner" "$here/README.txt" "$program.new/"
rm -rf "$program"
mv "$program.new" "$program"

mkdir -p "$bin" "$apps"
ln -sfn "$program/avenue-runner" "$bin/avenue-runner"

for dir in "$here"/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$dir")")
    mkdir -p "$icons/$size/apps"
    cp "$dir/avenue-runner.png" "$icons/$size/apps/avenue-runner.png"
done

# The menu starts the program by its full path: ~/.local/bin is not on every desktop's PATH.
exec_path=$(printf '%s' "$bin/avenue-runner" | sed 's/[\\"`$]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/avenue-runner.desktop" > "$apps/avenue-runner.desktop"
chmod 644 "$apps/avenue-runner.desktop"
refresh

echo "Avenue Runner is installed: start it from your desktop's menu, or with $bin/avenue-runner"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH; add it there to start the game by typing avenue-runner)" ;;
esac
