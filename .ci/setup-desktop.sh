#!/usr/bin/env bash
# The desktop window's needs: a virtual screen for the window smoke test and benchmark, xdotool for the tests
# that send it real X input, Mesa's GL, and the
# X11 libraries that the GLFW inside Raylib's native library opens at run time (it links none of them, so
# ldd does not show them). ALSA and PulseAudio's
# client libraries let the audio device try a real output; without a sound card it stays silent.
# Idempotent: installs only what is missing.
set -euo pipefail

packages=(
  xvfb xauth
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1
  libx11-6 libx11-xcb1 libxext6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxrender1 libxxf86vm1
  libpulse0
  xdotool
)

missing=()
for package in "${packages[@]}"; do
  dpkg -s "$package" >/dev/null 2>&1 || missing+=("$package")
done

# The ALSA library is libasound2t64 on newer Debian releases and libasound2 on older ones.
alsa_missing=false
dpkg -s libasound2t64 >/dev/null 2>&1 || dpkg -s libasound2 >/dev/null 2>&1 || alsa_missing=true

if [ ${#missing[@]} -gt 0 ] || [ "$alsa_missing" = true ]; then
  apt-get update -q
  if [ "$alsa_missing" = true ]; then
    if apt-cache show libasound2t64 >/dev/null 2>&1; then missing+=(libasound2t64); else missing+=(libasound2); fi
  fi
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${missing[@]}"
fi
