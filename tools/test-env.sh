# Sourced by the test command: an audio null device so that the window host's audio starts without a sound card.
# PulseAudio (its null sink plays at real time) where it runs. ALSA's null device (ready, but unpaced) is set up in
# every case: a game that cannot reach PulseAudio falls back to ALSA, and the system's own configuration on a
# machine without a sound card prints dozens of lines of its own on the game's standard error.
export XDG_RUNTIME_DIR="${XDG_RUNTIME_DIR:-/tmp/skybout-runtime-$(id -u)}"
mkdir -p "$XDG_RUNTIME_DIR" && chmod 700 "$XDG_RUNTIME_DIR"
if command -v pulseaudio >/dev/null 2>&1; then
  # No real-time scheduling: run as root it would take it, and a loaded machine can have it killed for overrunning.
  pulseaudio --check >/dev/null 2>&1 ||
    pulseaudio -D --exit-idle-time=-1 --realtime=no --high-priority=no >/dev/null 2>&1 || true
fi
skybout_alsa="$XDG_RUNTIME_DIR/skybout-alsa-null.conf"
echo 'pcm.!default { type null }' > "$skybout_alsa"
export ALSA_CONFIG_PATH="$skybout_alsa"
unset skybout_alsa
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
