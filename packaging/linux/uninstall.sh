#!/bin/sh
# Removes what install.sh put in place: the game in ~/.local/lib/slide-race, the slide-race link in
# ~/.local/bin, the menu entry, the software-centre listing and the icons, and the game's cache (which it
# makes again). Your progress, settings and log are kept, and it says where they are.
set -eu

say() { printf '%s\n' "$*"; }
fail() { printf 'uninstall.sh: %s\n' "$*" >&2; exit 1; }

case "${1:-}" in
  -h|--help) sed -n '2,4s/^# \{0,1\}//p' "$0"; exit 0 ;;
  "") ;;
  *) fail "unknown argument '$1' (try --help)" ;;
esac
case "${HOME:-}" in
  /*) ;;
  *) fail "HOME is not set to an absolute folder" ;;
esac

data=${XDG_DATA_HOME:-}
case "$data" in
  /*) ;;
  *) data=$HOME/.local/share ;;
esac
state=${XDG_STATE_HOME:-}
case "$state" in
  /*) ;;
  *) state=$HOME/.local/state ;;
esac
cache=${XDG_CACHE_HOME:-}
case "$cache" in
  /*) ;;
  *) cache=$HOME/.cache ;;
esac
prefix=$HOME/.local/lib/slide-race
link=$HOME/.local/bin/slide-race

rm -f "$data/applications/slide-race.desktop" "$data/metainfo/org.sliderace.SlideRace.metainfo.xml"
for size in 48 128 256; do
  rm -f "$data/icons/hicolor/${size}x$size/apps/slide-race.png"
done
if [ -d "$data/icons/hicolor" ]; then
  touch "$data/icons/hicolor"
  if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -f "$data/icons/hicolor" || true
  fi
fi
# Only a link to the installed game is ours to remove.
if [ -L "$link" ] && [ "$(readlink "$link")" = "$prefix/slide-race" ]; then
  rm -f "$link"
fi
# Only a folder that holds the game is removed, never whatever else might sit at that path.
if [ -x "$prefix/game/SlideRace.Desktop" ]; then
  rm -rf "$prefix"
fi

# The cache holds only what the game makes again (pictures, the glyph atlas); a link there is left alone.
if [ -d "$cache/slide-race" ] && [ ! -L "$cache/slide-race" ]; then
  rm -rf "$cache/slide-race"
fi

say "Slide Race is removed, and its cache with it."
say "Your progress and settings are kept in $data/slide-race"
say "and the log in $state/slide-race; delete those folders too to forget them."
