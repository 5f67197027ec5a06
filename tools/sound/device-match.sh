#!/usr/bin/env bash
# Records what the sound device plays while the game runs a script in a window (a private sound server with a
# null sink, under Xvfb), renders the same session headless from its replay, and lines the two up:
#   tools/sound/device-match.sh OUT_DIR [SCRIPT] [SEED] [FRAMES] [extra game options...]
# Needs pulseaudio, pulseaudio-utils (parecord) and xvfb; the game and the bench built in Release (IRONFIELD=path
# runs another build of the game, for a before and after).
set -euo pipefail
out=$(mkdir -p "$1" && cd "$1" && pwd)
root=$(cd "$(dirname "$0")/../.." && pwd)
script=$(realpath "${2:-$root/tools/sound/s1-fight.input}")
seed=${3:-5}
frames=${4:-3600}
shift $(( $# < 4 ? $# : 4 ))
game=${IRONFIELD:-$root/src/Ironfield.Game/bin/Release/net10.0/ironfield}
bench="$root/bench/Ironfield.Bench/bin/Release/net10.0/Ironfield.Bench.dll"

# A home of its own for the run: settings, store, replays, the sound server's socket.
home="$out/home"
rm -rf "$home" && mkdir -p "$home"/{config,data,state,cache,run}
chmod 700 "$home/run"
export XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_STATE_HOME="$home/state" XDG_CACHE_HOME="$home/cache"
export XDG_RUNTIME_DIR="$home/run"

pulseaudio --daemonize=no --exit-idle-time=-1 -n --load="module-null-sink sink_name=cap" \
    --load=module-native-protocol-unix >"$out/pulse.log" 2>&1 &
pulse=$!
recorder=
stop() {
    [ -n "$recorder" ] && kill "$recorder" 2>/dev/null || true
    kill "$pulse" 2>/dev/null || true
}
trap stop EXIT
for _ in $(seq 50); do [ -S "$XDG_RUNTIME_DIR/pulse/native" ] && break; sleep 0.1; done

parecord -d cap.monitor --file-format=wav "$out/device.wav" &
recorder=$!
sleep 0.5
xvfb-run -a "$game" --scene Main --seed "$seed" --frames "$frames" --input "$script" \
    --store "$out/windowed.db" --log "$out/windowed.log" "$@" >"$out/windowed.out" 2>&1
sleep 0.5
kill "$recorder"
wait "$recorder" 2>/dev/null || true
recorder=

replay=$(ls -t "$XDG_STATE_HOME"/ironfield/replays/*.replay | head -1)
"$game" --replay "$replay" --headless --audio-out "$out/render.wav" --log "$out/render.log" >"$out/render.out" 2>&1
tail -1 "$out/render.out"
grep -a "audio: .* played" "$out/windowed.log" | sed 's/^.*audio: /audio: /' || true
dotnet "$bench" sound-match --render "$out/render.wav" --log "$out/render.log" --device "$out/device.wav" | tee "$out/match.txt"
