#!/usr/bin/env bash
# Records what the game plays during a scripted drive and draws its spectrogram, to check by eye (and ear) that
# the engine's note rises with the speed and falls at each change up, and that the tyres squeal on a slide.
# Usage: tools/sound-check.sh OUTDIR   (run from the project's root; needs pulseaudio, pulseaudio-utils, sox, sqlite3 and
# what /work/shared/tools/playwin.sh needs). Writes OUTDIR/drive.wav, OUTDIR/spectrogram.png and the window's shots.
# A private sound server with a null sink is started for the run, so nothing is heard and no other server is touched.
set -euo pipefail
[ $# -ge 1 ] || { sed -n 2,6p "$0"; exit 2; }
out=$(mkdir -p "$1" && cd "$1" && pwd)
for tool in pulseaudio parecord sox sqlite3; do command -v $tool >/dev/null || { echo "sound-check: $tool is missing" >&2; exit 2; }; done
playwin=${PLAYWIN:-/work/shared/tools/playwin.sh}

runtime=$(mktemp -d)
export XDG_RUNTIME_DIR=$runtime PULSE_RUNTIME_PATH=$runtime/pulse PULSE_STATE_PATH=$runtime/state
export PULSE_SERVER=unix:$runtime/pulse/native
mkdir -p "$runtime/pulse" "$runtime/state"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes \
  -L "module-native-protocol-unix socket=$runtime/pulse/native auth-anonymous=1" \
  -L "module-null-sink sink_name=skyline rate=44100" \
  -L "module-always-sink" >"$out/pulse.log" 2>&1 & pulse=$!
rec=""
cleanup() { [ -n "$rec" ] && kill "$rec" 2>/dev/null; kill "$pulse" 2>/dev/null; wait 2>/dev/null || true; rm -rf "$runtime"; }
trap cleanup EXIT
for _ in $(seq 1 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink skyline

# The drive: wait for the city, pull away flat out through the gears, then a handbrake slide, then coast.
script=$(mktemp)
cat >"$script" <<'DRIVE'
wait 9
shot standing
hold w 6
shot fast
keys space+a 1.2
shot slide
wait 2
DRIVE
# A fresh data folder with the music turned off, so the car's own sounds stand out.
data=$runtime/data
mkdir -p "$data"
sqlite3 "$data/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);
  INSERT INTO prefs VALUES('settings.sound.music', 2, NULL, 0.0, NULL);"
parecord --device=skyline.monitor --file-format=wav --channels=1 --rate=22050 "$out/drive.wav" & rec=$!
"$playwin" "$script" "$out" --scene DriveTrial --data-dir "$data"
kill "$rec" 2>/dev/null; wait "$rec" 2>/dev/null || true; rec=""
rm -f "$script"

# Up to 4 kHz, where the engine's firing note and the squeal live; time runs left to right.
sox "$out/drive.wav" -n remix 1 rate 8k spectrogram -x 1600 -y 513 -z 90 -t "Skyline drive: standing, flat out, handbrake slide" -o "$out/spectrogram.png"
# The engine's band alone, where its note climbs through each gear.
sox "$out/drive.wav" -n remix 1 rate 1k spectrogram -x 1600 -y 400 -z 70 -t "Skyline drive: the engine's band (0-500 Hz)" -o "$out/engine.png"
echo "sound-check: $(soxi -D "$out/drive.wav") s recorded; spectrograms in $out/spectrogram.png and $out/engine.png"
