#!/usr/bin/env bash
# Checks (and on Debian as root, installs) what the game needs on this machine.
# Usage: scripts/prereqs.sh play|test|serve
set -euo pipefail
need="${1:-play}"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "citysmash: the .NET 10 SDK is missing: install it (https://dot.net) and run this again" >&2
  exit 1
fi

# Debian package names; other systems need the same libraries under their own names. The fonts:
# DejaVu for the game's texts, Droid Sans Fallback (Chinese, Japanese) and Nanum (Korean) for
# leaderboard names, found through fontconfig. Sound: the window library opens ALSA and the
# PulseAudio client at run time (without them the game runs silently). "a|b" takes whichever of
# the two the distribution has (Debian 13 and Ubuntu 24.04 renamed ALSA's library).
pkgs=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 "libasound2t64|libasound2" libpulse0
  fontconfig fonts-dejavu-core fonts-droid-fallback fonts-nanum)
if [ "$need" = test ]; then
  pkgs+=(xvfb xauth)
fi
# The server keeps players, saves and scores in PostgreSQL (its tests and ./serve run a private cluster).
if [ "$need" = serve ]; then
  pkgs=(postgresql)
elif [ "$need" = test ]; then
  pkgs+=(postgresql)
fi

if command -v dpkg-query >/dev/null 2>&1; then
  installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
  missing=()
  for p in "${pkgs[@]}"; do
    IFS='|' read -r -a choices <<<"$p"
    have=false
    for c in "${choices[@]}"; do installed "$c" && have=true; done
    $have && continue
    pick="${choices[-1]}"
    for c in "${choices[@]}"; do
      if apt-cache show "$c" >/dev/null 2>&1; then pick="$c"; break; fi
    done
    missing+=("$pick")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" = 0 ]; then
      echo "installing ${missing[*]}" >&2
      export DEBIAN_FRONTEND=noninteractive
      apt-get update -qq >&2
      apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
    else
      echo "citysmash: missing packages; run: sudo apt-get install -y ${missing[*]}" >&2
      exit 1
    fi
  fi
fi

# Any system: the game's texts need a bold sans-serif font that fontconfig can find.
if command -v fc-list >/dev/null 2>&1 && [ -z "$(fc-list ':style=Bold' file 2>/dev/null | head -1)" ]; then
  echo "citysmash: no bold font found; install DejaVu (fonts-dejavu-core on Debian and Ubuntu, dejavu-sans-fonts on Fedora, ttf-dejavu on Arch)" >&2
fi
