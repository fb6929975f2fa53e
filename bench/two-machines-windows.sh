#!/usr/bin/env bash
# Plays one journal in two real Quendle windows at once, each on its own data folder, with two Syncthing instances
# keeping the folders in step on loopback (discovery, relays and NAT off), then screenshots both windows.
#
#   bench/two-machines-windows.sh [cards each (4)] [screenshot folder (docs/screens)]
#
# Each window runs under its own Xvfb display with its own XDG_STATE_HOME, XDG_CONFIG_HOME and XDG_CACHE_HOME, as
# two machines would. Both switch to roll mode (Ctrl+M) and roll a Pacing Move (Alt+P) at the same moment, once a
# turn; once Syncthing has nothing left to carry, each window is shot as "two-machines-desk.png" and
# "two-machines-laptop.png", and the data folders are listed with anything a sync tool left in them.
# Needs syncthing, Xvfb, xdotool and ImageMagick's import (Debian: syncthing xvfb xdotool imagemagick).
set -euo pipefail

cards=${1:-4}
repo=$(cd "$(dirname "$0")/.." && pwd)
shots=$(cd "$repo" && mkdir -p "${2:-docs/screens}" && cd "${2:-docs/screens}" && pwd)
work=$(mktemp -d /tmp/quendle-two-machines.XXXXXX)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
}
trap cleanup EXIT

echo "building..." >&2
dotnet build "$repo/src/Quendle/Quendle.csproj" -v q -nologo >/dev/null
app=$(find "$repo/src/Quendle/bin/Debug" -name Quendle.dll -path '*net*' | head -n 1)

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }

# one Syncthing home per side: keys, device ID, ports, API key
for side in desk laptop; do
  mkdir -p "$work/$side/data" "$work/$side/st"
  syncthing -generate="$work/$side/st" >/dev/null 2>&1
  declare "id_$side=$(syncthing -home "$work/$side/st" -device-id 2>/dev/null | tail -n 1 | tr -d '[:space:]')"
  declare "gui_$side=$(free_port)" "sync_$side=$(free_port)" "key_$side=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')"
done

write_config() {
  local side=$1 peer=$2
  local id_var="id_$side" peer_id_var="id_$peer" gui_var="gui_$side" sync_var="sync_$side" peer_sync_var="sync_$peer" key_var="key_$side"
  cat >"$work/$side/st/config.xml" <<EOF
<configuration version="36">
    <folder id="quendle" label="quendle" path="$work/$side/data" type="sendreceive" rescanIntervalS="10" fsWatcherEnabled="true" fsWatcherDelayS="1">
        <device id="${!id_var}"></device>
        <device id="${!peer_id_var}"></device>
        <minDiskFree unit="%">0</minDiskFree>
    </folder>
    <device id="${!id_var}" name="$side" compression="metadata"><address>dynamic</address></device>
    <device id="${!peer_id_var}" name="$peer" compression="metadata"><address>tcp://127.0.0.1:${!peer_sync_var}</address></device>
    <gui enabled="true" tls="false"><address>127.0.0.1:${!gui_var}</address><apikey>${!key_var}</apikey></gui>
    <options>
        <listenAddress>tcp://127.0.0.1:${!sync_var}</listenAddress>
        <globalAnnounceEnabled>false</globalAnnounceEnabled>
        <localAnnounceEnabled>false</localAnnounceEnabled>
        <relaysEnabled>false</relaysEnabled>
        <natEnabled>false</natEnabled>
        <startBrowser>false</startBrowser>
        <urAccepted>-1</urAccepted>
        <autoUpgradeIntervalH>0</autoUpgradeIntervalH>
        <crashReportingEnabled>false</crashReportingEnabled>
        <minHomeDiskFree unit="%">0</minHomeDiskFree>
    </options>
</configuration>
EOF
}
write_config desk laptop
write_config laptop desk

api() { # side path
  local gui_var="gui_$1" key_var="key_$1"
  curl -fsS -H "X-API-Key: ${!key_var}" "http://127.0.0.1:${!gui_var}$2" 2>/dev/null || true
}

for side in desk laptop; do
  gui_var="gui_$side"
  STNODEFAULTFOLDER=1 STNOUPGRADE=1 syncthing -home "$work/$side/st" -no-browser -no-restart -gui-address "127.0.0.1:${!gui_var}" >"$work/$side/syncthing.log" 2>&1 &
  pids+=($!)
done

# both sides idle, with nothing to pull and everything the other has
in_step() {
  local a=$1 b=$2 peer_var="id_$2"
  api "$a" "/rest/db/status?folder=quendle" | grep -q '"state": *"idle"' \
    && api "$a" "/rest/db/status?folder=quendle" | grep -q '"needFiles": *0[,}]' \
    && api "$a" "/rest/db/completion?folder=quendle&device=${!peer_var}" | grep -q '"completion": *100[,}]'
}
wait_in_step() {
  local since=$SECONDS
  until in_step desk laptop && in_step laptop desk; do
    (( SECONDS - since > 120 )) && { echo "Syncthing did not settle within 120 s" >&2; return 1; }
    sleep 1
  done
  sleep 2
  in_step desk laptop && in_step laptop desk || wait_in_step
}

keys() { # side keys...
  local side=$1 display_var="display_$1"
  shift
  DISPLAY=${!display_var} xdotool key --clearmodifiers "$@"
}

display=91
start_window() {
  local side=$1
  Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  pids+=($!)
  declare -g "display_$side=:$display"
  display=$((display + 1))
  sleep 1
  local display_var="display_$side"
  DISPLAY=${!display_var} QUENDLE_DATA_DIR="$work/$side/data" XDG_STATE_HOME="$work/$side/state" \
    XDG_CONFIG_HOME="$work/$side/config" XDG_CACHE_HOME="$work/$side/cache" XDG_DATA_HOME="$work/$side/share" \
    dotnet "$app" >"$work/$side/app.log" 2>&1 &
  pids+=($!)
  sleep 8
  # Begin on the title screen opens the journal; Escape closes the first start's How to Play
  keys "$side" Return
  sleep 4
  keys "$side" Escape
  sleep 1
}


start_window desk
wait_in_step
start_window laptop
for side in desk laptop; do keys "$side" ctrl+m; done
sleep 2

for ((turn = 1; turn <= cards; turn++)); do
  keys desk alt+p &
  desk_key=$!
  keys laptop alt+p &
  wait "$desk_key" $!
  sleep 2
done

# the looks at the file come every few seconds; Syncthing then carries the last merge
sleep 8
wait_in_step
sleep 8
wait_in_step

for side in desk laptop; do
  display_var="display_$side"
  import -display "${!display_var}" -window root "$shots/two-machines-$side.png"
done

for side in desk laptop; do
  echo "== $side: $work/$side/data" >&2
  (cd "$work/$side/data" && find . -type f ! -path './.stfolder*' | sort) >&2
done
left=$(find "$work/desk/data" "$work/laptop/data" -type f \( -name '*.sync-conflict-*' -o -name '.syncthing.*' -o -name '~syncthing~*' \) | wc -l)
echo "files left by the tool: $left" >&2
echo "$shots/two-machines-desk.png $shots/two-machines-laptop.png"
