#!/usr/bin/env bash
# Refreshes the licence texts that NOTICE quotes, from Debian packages installed on this machine.
# The texts are committed, so generating content/ does not depend on what a machine has installed.
set -euo pipefail
cd "$(dirname "$0")"

# One "License:" paragraph of a machine-readable Debian copyright file, as plain text.
dep5() { # file licence-name
  # The name also stands in "Files:" paragraphs with no text under it; the first one with text wins.
  awk -v name="License: $2" '
    $0 == name { on = 1; n = 0; next }
    on && (/^[^ ]/ || /^$/) { if (n > 0) exit; on = 0; next }
    on { sub(/^ /, ""); if ($0 == ".") $0 = ""; print; n++ }
  ' "$1"
}

cp /usr/share/common-licenses/Apache-2.0 Apache-2.0.txt
cp /usr/share/common-licenses/GPL-3 GPL-3.0.txt
cp /usr/share/common-licenses/CC0-1.0 CC0-1.0.txt
dep5 /usr/share/doc/libuv1/copyright CC-BY-4.0 > CC-BY-4.0.txt
# glib's paragraph starts with a line pointing at the SPDX page; the licence itself follows.
dep5 /usr/share/doc/libglib2.0-0/copyright CC-BY-SA-3.0 | sed '1{/^SPDX/d}' | sed '1{/^$/d}' > CC-BY-SA-3.0.txt
dep5 /usr/share/doc/libuv1/copyright Expat > MIT.txt
