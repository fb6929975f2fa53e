#!/usr/bin/env bash
# Times the desktop app as a process under Xvfb: start-up to the first main-scene frame and the CPU it
# takes over an idle stretch, on an empty store and on stored chains of 10,000 and 50,000 blocks.
#
#   bench/process-startup-idle.sh [idle seconds (30)] [start-up runs per store (3)] [block counts ("0 10000 50000")] \
#       [motion settings ("turning"; "turning reduced" measures the idle stretch both ways)] \
#       [screen reader settings ("none"; "none bus client" measures each)]
#
# The screen reader settings: "none" runs the app with no session bus at all; "bus" gives it a private session bus
# with the AT-SPI registry on it (at-spi2-core) but no client; "client" adds a pyatspi client that reads the whole
# tree once and then listens for events, as a screen reader at rest does (python3-pyatspi).
#
# "reduced" starts the app with the player's Reduce motion preference on (the gear stands still); "turning" with
# it off. Each idle figure is one run; repeat the script for more.
# The stores are made once through the app's own datastore code (Quendle.Bench make-store) and kept in
# $QUENDLE_BENCH_DIR (default /tmp/quendle-process-bench); each run starts from a fresh copy of its store.
set -euo pipefail

idle_seconds=${1:-30}
runs=${2:-3}
counts=${3:-"0 10000 50000"}
motions=${4:-turning}
readers=${5:-none}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=${QUENDLE_BENCH_DIR:-/tmp/quendle-process-bench}
screen="-screen 0 1280x1024x24"
clock_ticks=$(getconf CLK_TCK)

# shellcheck source=bench/process-common.sh
source "$repo/bench/process-common.sh"
build_release

# a fresh data home holding a copy of the store, so no run sees what an earlier one saved; a second argument
# of "reduced" turns the player's Reduce motion preference on in it
fresh_home() {
  local home="$work/home"
  rm -rf "$home"
  cp -r "$(store_for "$1")" "$home"
  case "${2:-turning}" in
    reduced) echo '{"Settings.ReduceMotion":"on"}' >"$home/Quendle/preferences.json" ;;
    turning) ;;
    *) echo "unknown motion setting: $2 (turning or reduced)" >&2; return 1 ;;
  esac
  echo "$home"
}

# CPU ticks (user + system) of a process from /proc/<pid>/stat; the fields after the command's ")"
cpu_ticks() {
  local rest
  rest=$(sed 's/^.*) //' "/proc/$1/stat")
  awk '{ print $12 + $13 }' <<<"$rest"
}

start_once() {
  local home
  home=$(fresh_home "$1")
  XDG_DATA_HOME="$home" QUENDLE_MARK_FIRST_FRAME=exit timeout 120 \
    xvfb-run -a -s "$screen" dotnet "$app" 2>/dev/null | sed -n 's/^QUENDLE_FIRST_MAIN_FRAME ms=\([0-9]*\).*/\1/p'
}

# a private session bus with the AT-SPI launcher on it, and for "client" a listening pyatspi client; sets
# reader_bus to the bus's address and reader_pids to what stop_reader ends
start_reader() {
  reader_bus=""
  reader_pids=()
  [[ "$1" == none ]] && return 0
  local dir="$work/reader"
  rm -rf "$dir"
  mkdir -p "$dir"
  reader_bus="unix:path=$dir/bus"
  dbus-daemon --session --address="$reader_bus" --nofork --nopidfile >/dev/null 2>&1 &
  reader_pids+=($!)
  sleep 0.3
  DBUS_SESSION_BUS_ADDRESS="$reader_bus" XDG_RUNTIME_DIR="$dir" env -u DISPLAY \
    setsid /usr/libexec/at-spi-bus-launcher --launch-immediately >/dev/null 2>&1 &
  reader_pids+=(-$!)
  for _ in $(seq 1 50); do
    DBUS_SESSION_BUS_ADDRESS="$reader_bus" dbus-send --session --print-reply --dest=org.a11y.Bus /org/a11y/bus \
      org.a11y.Bus.GetAddress >/dev/null 2>&1 && break
    sleep 0.1
  done
  if [[ "$1" == client ]]; then
    DBUS_SESSION_BUS_ADDRESS="$reader_bus" XDG_RUNTIME_DIR="$dir" env -u DISPLAY \
      /usr/bin/python3 "$repo/tests/Quendle.Tests/Desktop/AtSpi/atspi_listen.py" >"$dir/client.out" 2>/dev/null &
    reader_pids+=($!)
  fi
}

stop_reader() {
  local pid
  for pid in "${reader_pids[@]}"; do
    kill -TERM -- "$pid" 2>/dev/null || true
  done
  reader_pids=()
}

idle_once() {
  local home out pid before after
  home=$(fresh_home "$1" "$2")
  out="$work/idle.out"
  : >"$out"
  start_reader "${3:-none}"
  # "none" is an app with no session bus: it looks for none and finds none
  env -u AT_SPI_BUS_ADDRESS DBUS_SESSION_BUS_ADDRESS="$reader_bus" \
    XDG_DATA_HOME="$home" QUENDLE_MARK_FIRST_FRAME=1 xvfb-run -a -s "$screen" dotnet "$app" >"$out" 2>/dev/null &
  local runner=$!
  for _ in $(seq 1 600); do
    grep -q '^QUENDLE_FIRST_MAIN_FRAME' "$out" && break
    sleep 0.1
  done
  pid=$(sed -n 's/^QUENDLE_FIRST_MAIN_FRAME .*pid=\([0-9]*\).*/\1/p' "$out")
  if [[ -z "$pid" ]]; then
    echo "the app showed no main-scene frame" >&2
    kill "$runner" 2>/dev/null || true
    stop_reader
    return 1
  fi

  # the first seconds still run the start's tweens; idle is what follows, after the client's first reading
  sleep 2
  if [[ "${3:-none}" == client ]]; then
    for _ in $(seq 1 1200); do
      grep -q '^read' "$work/reader/client.out" 2>/dev/null && break
      sleep 0.1
    done
    sed 's/^/  client: /' "$work/reader/client.out" >&2
    sleep 1
  fi
  before=$(cpu_ticks "$pid")
  sleep "$idle_seconds"
  after=$(cpu_ticks "$pid")
  kill "$pid" 2>/dev/null || true
  wait "$runner" 2>/dev/null || true
  stop_reader
  awk -v d=$((after - before)) -v hz="$clock_ticks" -v s="$idle_seconds" 'BEGIN { printf "%.1f", 100 * d / hz / s }'
}

header=""
for motion in $motions; do
  for reader in $readers; do
    header+=$(printf '%-22s' "idle $motion${readers:+ $reader}")
  done
done
printf '%-8s %-28s %s(%% of one core over %ss)\n' "blocks" "start-up ms (each run)" "$header" "$idle_seconds"
for blocks in $counts; do
  times=()
  for _ in $(seq 1 "$runs"); do
    times+=("$(start_once "$blocks")")
  done
  idles=""
  for motion in $motions; do
    for reader in $readers; do
      idles+=$(printf '%-22s' "$(idle_once "$blocks" "$motion" "$reader")")
    done
  done
  printf '%-8s %-28s %s\n' "$blocks" "${times[*]}" "$idles"
done
