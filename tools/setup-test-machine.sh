#!/usr/bin/env bash
# Installs what the window tests need on a fresh Debian machine: Xvfb and xauth (xvfb-run), Mesa's software
# renderer (libGL + the swrast DRI driver), DejaVu fonts, xdotool (the mouse test), PulseAudio for a null sound sink (the ALSA library
# for the null-device fallback comes with it), a C toolchain for the native package, desktop-file-validate (the
# installed menu entry is checked with it), vde2 and nftables for the online test over network namespaces, and zip
# and Wine for the Windows package. Does nothing when they are there already.
set -euo pipefail
need=()
have_lib() { compgen -G "/usr/lib/*/$1" >/dev/null || compgen -G "/usr/lib/$1" >/dev/null; }
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
have_lib libGL.so.1 || need+=(libgl1 libglx-mesa0)
have_lib dri/swrast_dri.so || need+=(libgl1-mesa-dri)
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
have_lib libasound.so.2 || need+=(libasound2)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
# The Windows download (tools/package win-x64) is packed with zip and checked under Debian's Wine.
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v wine >/dev/null 2>&1 || need+=(wine wine64)
# The native package's link (tools/package): clang or gcc with the C library's start files.
command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 || need+=(gcc libc6-dev)
have_lib crt1.o || need+=(libc6-dev)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
# The online test over network namespaces: a virtual switch with a delaying wire between (vde2), loss by nftables.
command -v vde_switch >/dev/null 2>&1 && command -v wirefilter >/dev/null 2>&1 || need+=(vde2)
command -v nft >/dev/null 2>&1 || need+=(nftables)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  if [ "$(id -u)" != 0 ]; then
    if command -v sudo >/dev/null 2>&1; then SUDO="sudo"
    else
      echo "the window tests need: ${need[*]} (install them as root: apt-get install ${need[*]})" >&2
      exit 1
    fi
  fi
  echo "installing: ${need[*]}" >&2
  $SUDO apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
