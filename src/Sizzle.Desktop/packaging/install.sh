#!/bin/sh
# Adds Sizzle to the desktop's menu for this user: a menu entry that starts the game from this folder, and
# its icon. Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/sizzle.png" "$icons/sizzle.png"
# The paths are written as the desktop-entry format reads them, whatever they hold (spaces, quotes, &, $, \,
# %...): the program quoted as one argument, with the characters special inside quotes escaped, and both
# values with the format's own string escapes. awk reads them from the environment, which escapes nothing.
SIZZLE_EXEC="$here/Sizzle.Desktop" SIZZLE_ICON="$icons/sizzle.png" awk '
function text(s,   out, i, c) {
  out = ""
  for (i = 1; i <= length(s); i++) {
    c = substr(s, i, 1)
    if (c == "\\") out = out "\\\\"
    else if (c == "\n") out = out "\\n"
    else if (c == "\t") out = out "\\t"
    else if (c == "\r") out = out "\\r"
    else out = out c
  }
  return out
}
function argument(s,   out, i, c) {
  out = ""
  for (i = 1; i <= length(s); i++) {
    c = substr(s, i, 1)
    if (c == "\\" || c == "\"" || c == "`" || c == "$") out = out "\\" c
    else if (c == "%") out = out "%%"
    else out = out c
  }
  return "\"" out "\""
}
/^Exec=/ { print "Exec=" text(argument(ENVIRON["SIZZLE_EXEC"])); next }
/^Icon=/ { print "Icon=" text(ENVIRON["SIZZLE_ICON"]); next }
{ print }
' "$here/sizzle.desktop" >"$apps/sizzle.desktop"
echo "Added $apps/sizzle.desktop and $icons/sizzle.png"
