# Sourced by the test command: an audio null device so that the window host's audio starts without a sound card.
# PulseAudio (its null sink plays at real time) where it runs; else ALSA's null device (ready, but unpaced: the audio
# tests need PulseAudio to check what is sounding, and take the silent path when no device opens).
export XDG_RUNTIME_DIR="${XDG_RUNTIME_DIR:-/tmp/skybout-runtime-$(id -u)}"
mkdir -p "$XDG_RUNTIME_DIR" && chmod 700 "$XDG_RUNTIME_DIR"
skybout_audio=none
if command -v pulseaudio >/dev/null 2>&1; then
  # No real-time scheduling: run as root it takes it, and a loaded machine may then have it killed for overrunning.
  if pulseaudio --check >/dev/null 2>&1 ||
    pulseaudio -D --exit-idle-time=-1 --realtime=no --high-priority=no >/dev/null 2>&1; then
    skybout_audio=pulse
  fi
fi
if [ "$skybout_audio" = none ]; then
  skybout_alsa="$XDG_RUNTIME_DIR/skybout-alsa-null.conf"
  echo 'pcm.!default { type null }' > "$skybout_alsa"
  export ALSA_CONFIG_PATH="$skybout_alsa"
fi
unset skybout_audio skybout_alsa
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
