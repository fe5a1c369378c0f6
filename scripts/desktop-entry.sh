#!/usr/bin/env bash
# Registers the game for the user as the opener of vostrel-stitch: links, so a link clicked in a
# browser or a mail starts ./play --link URL. Writes ~/.local/share/applications/vostrel-stitch.desktop
# only when its text changes, asks xdg-mime (if there is one) to make it the scheme's handler, and
# never fails: a desktop without these tools simply keeps ./play --link URL as the way in.
# Usage: scripts/desktop-entry.sh PATH_TO_PLAY   (VOSTREL_NO_DESKTOP_ENTRY=1 skips it)
set -u
[ "${VOSTREL_NO_DESKTOP_ENTRY:-}" = "1" ] && exit 0
play="${1:?the path of ./play}"
[ -n "${HOME:-}" ] || exit 0
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/vostrel-stitch.desktop"
# The path is quoted for the desktop entry's Exec rules: backslash, double quote, backtick and dollar escaped.
quoted=$(printf '%s' "$play" | sed -e 's/[\\"`$]/\\&/g')
text="[Desktop Entry]
Type=Application
Name=Vostrel Stitch
Comment=Cross-stitch by numbers
Exec=\"$quoted\" --link %u
Terminal=false
NoDisplay=true
Categories=Game;
MimeType=x-scheme-handler/vostrel-stitch;
"
if [ "$(cat "$entry" 2>/dev/null)" != "$(printf '%s' "$text")" ]; then
  mkdir -p "$apps" 2>/dev/null || exit 0
  tmp="$entry.tmp.$$"
  printf '%s' "$text" > "$tmp" 2>/dev/null && mv -f "$tmp" "$entry" 2>/dev/null || { rm -f "$tmp"; exit 0; }
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$apps" >/dev/null 2>&1 || true
  fi
fi
if command -v xdg-mime >/dev/null 2>&1; then
  current=$(xdg-mime query default x-scheme-handler/vostrel-stitch 2>/dev/null || true)
  if [ "$current" != "vostrel-stitch.desktop" ]; then
    xdg-mime default vostrel-stitch.desktop x-scheme-handler/vostrel-stitch >/dev/null 2>&1 || true
  fi
fi
exit 0
