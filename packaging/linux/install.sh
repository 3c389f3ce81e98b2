#!/bin/sh
# Installs Slide Race for this user, following the XDG conventions:
#   the game         ~/.local/lib/slide-race/
#   the command      ~/.local/bin/slide-race (a link)
#   the menu entry   $XDG_DATA_HOME/applications/slide-race.desktop   ($XDG_DATA_HOME defaults to ~/.local/share)
#   the icons        $XDG_DATA_HOME/icons/hicolor/{48x48,128x128,256x256}/apps/slide-race.png
#   the listing      $XDG_DATA_HOME/metainfo/org.sliderace.SlideRace.metainfo.xml (for software centres)
# Run it again to update; uninstall.sh removes it all again (and keeps your progress).
set -eu

say() { printf '%s\n' "$*"; }
fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

case "${1:-}" in
  -h|--help) sed -n '2,8s/^# \{0,1\}//p' "$0"; exit 0 ;;
  "") ;;
  *) fail "unknown argument '$1' (try --help)" ;;
esac

here=$(cd "$(dirname "$0")" && pwd -P)
[ -x "$here/game/SlideRace.Desktop" ] || fail "run me from the unpacked Slide Race folder; $here/game/SlideRace.Desktop is missing"
case "${HOME:-}" in
  /*) ;;
  *) fail "HOME is not set to an absolute folder" ;;
esac
# The menu entry quotes the path; these characters would need escapes that not every desktop reads alike.
case "$HOME" in
  *[\"\`\$\\%]*) fail "the home folder '$HOME' holds a character the menu entry cannot carry (\" \` \$ \\ %)" ;;
esac

# A relative XDG_DATA_HOME is invalid and ignored, as the XDG rules say.
data=${XDG_DATA_HOME:-}
case "$data" in
  /*) ;;
  *) data=$HOME/.local/share ;;
esac
prefix=$HOME/.local/lib/slide-race
bindir=$HOME/.local/bin

# The game: copied next to its final place first, so a failed copy leaves any earlier install working.
if [ "$here" != "$prefix" ]; then
  mkdir -p "$HOME/.local/lib"
  staging=$prefix.installing.$$
  trap 'rm -rf "$staging"' EXIT
  rm -rf "$staging"
  mkdir "$staging"
  for item in game slide-race uninstall.sh share LICENSE.txt THIRD-PARTY-NOTICES.md licenses README.txt; do
    [ -e "$here/$item" ] && cp -R "$here/$item" "$staging/"
  done
  rm -rf "$prefix"
  mv "$staging" "$prefix"
  trap - EXIT
fi

for size in 48 128 256; do
  mkdir -p "$data/icons/hicolor/${size}x$size/apps"
  cp "$here/share/icons/hicolor/${size}x$size/apps/slide-race.png" "$data/icons/hicolor/${size}x$size/apps/slide-race.png"
done
# Menus notice new icons by the theme folder's time; a cache, where one exists, is brought up to date.
touch "$data/icons/hicolor"
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" || true
fi

mkdir -p "$data/applications"
# The menu starts the installed game by its full path: ~/.local/bin is not on every desktop session's PATH.
program=$(printf '%s' "$prefix/slide-race" | sed 's/[&|]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$program\"|" -e "s|^TryExec=.*|TryExec=$program|" \
  "$here/share/applications/slide-race.desktop" > "$data/applications/slide-race.desktop.new"
mv "$data/applications/slide-race.desktop.new" "$data/applications/slide-race.desktop"

# Software centres list the game from its metainfo, which names the menu entry above.
mkdir -p "$data/metainfo"
cp "$here/share/metainfo/org.sliderace.SlideRace.metainfo.xml" "$data/metainfo/org.sliderace.SlideRace.metainfo.xml"

mkdir -p "$bindir"
link=$bindir/slide-race
if [ -L "$link" ] || [ ! -e "$link" ]; then
  ln -sfn "$prefix/slide-race" "$link"
else
  say "Left $link alone: it is not a link this installer made."
fi

if version=$("$prefix/slide-race" --version 2>&1); then
  say "$version is installed: find it under Games in your desktop's menu, or run: slide-race"
else
  say "Slide Race is installed, but it did not start on this system:"
  say "$version"
fi
case ":${PATH:-}:" in
  *":$bindir:"*) ;;
  *) say "($bindir is not on your PATH; start the game from the menu or as $link)" ;;
esac
