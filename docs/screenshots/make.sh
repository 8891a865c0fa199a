#!/usr/bin/env bash
# Makes the README's pictures from recipes.txt with the desktop host under Xvfb.
# Usage: docs/screenshots/make.sh [name ...]   (default: every recipe)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
dotnet build -c Release "$root/src/Vantorra.Desktop" -v q -nologo >/dev/null
host="$root/src/Vantorra.Desktop/bin/Release/net10.0/Vantorra.Desktop"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
while read -r name _shows args; do
  [[ -z "$name" || "$name" == \#* ]] && continue
  if [[ $# -gt 0 && ! " $* " == *" $name "* ]]; then continue; fi
  mkdir -p "$tmp/$name"
  # shellcheck disable=SC2086
  ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1280x720x24" \
    "$host" --window 1280x720 --data-dir "$tmp/$name" --screenshot "$here/$name.png" $args
  echo "$name.png: $args"
done < "$here/recipes.txt"
