#!/usr/bin/env bash
# Times the desktop app's quit by signal, as a process under Xvfb: after the first main-scene frame, one change
# (Ctrl+M turns roll mode on; on a journal past 512 KiB of file it goes to the change log), then the signal. The
# figure is the milliseconds from the signal to the end of the process, and whether the change log was there at
# the signal and gone after it (written into the save by the quit).
#
#   bench/process-quit.sh [block counts ("0 10000 50000")] [signals ("TERM INT HUP")]
#
# The stores are made once through the app's own datastore code (Quendle.Bench make-store) and kept in
# $QUENDLE_BENCH_DIR (default /tmp/quendle-process-bench), the start-up script's stores; each run starts from a
# fresh copy. Keys are pressed through XTest (python3 with libXtst).
set -euo pipefail

counts=${1:-"0 10000 50000"}
signals=${2:-"TERM INT HUP"}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=${QUENDLE_BENCH_DIR:-/tmp/quendle-process-bench}

if [[ "${1:-}" != "--one" ]]; then
  echo "building Release..." >&2
  dotnet build -c Release "$repo/src/Quendle/Quendle.csproj" -v q -nologo >/dev/null
  dotnet build -c Release "$repo/bench/Quendle.Bench/Quendle.Bench.csproj" -v q -nologo >/dev/null
fi
app=$(find "$repo/src/Quendle/bin/Release" -name Quendle.dll -path '*net*' | head -n 1)
bench=$(find "$repo/bench/Quendle.Bench/bin/Release" -name Quendle.Bench.dll | head -n 1)
mkdir -p "$work"

# one run on the display this script was started on (see the end): prints "ms log-at-signal log-after"
if [[ "${1:-}" == "--one" ]]; then
  blocks=$2 signal=$3
  store="$work/store-$blocks"
  if [[ ! -d "$store" ]]; then
    dotnet "$bench" make-store "$blocks" "$store.tmp/Quendle" >&2
    mv "$store.tmp" "$store"
  fi
  home="$work/quit-home"
  rm -rf "$home"
  cp -r "$store" "$home"
  data="$home/Quendle"
  out="$work/quit.out"
  : >"$out"
  # with job control on, the app started in the background keeps SIGINT (a plain background job ignores it)
  set -m
  HOME="$home" XDG_CONFIG_HOME="$home/config" QUENDLE_DATA_DIR="$data" QUENDLE_MARK_FIRST_FRAME=1 dotnet "$app" >"$out" 2>/dev/null &
  pid=$!
  for _ in $(seq 1 600); do
    grep -q '^QUENDLE_FIRST_MAIN_FRAME' "$out" && break
    sleep 0.1
  done
  sleep 1
  python3 - <<'PY'
import ctypes, time
x = ctypes.cdll.LoadLibrary("libX11.so.6"); t = ctypes.cdll.LoadLibrary("libXtst.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
d = ctypes.c_void_p(x.XOpenDisplay(None))
for key, down in [(0xffe3, 1), (ord("m"), 1), (ord("m"), 0), (0xffe3, 0)]:
    t.XTestFakeKeyEvent(d, x.XKeysymToKeycode(d, ctypes.c_ulong(key)), down, 0)
    x.XSync(d, 0)
    time.sleep(0.1)
PY
  sleep 0.3
  logged=no
  [[ -f "$data/Datastore_Default.save.log" ]] && logged=yes
  start=$(date +%s%N)
  kill -s "$signal" "$pid"
  wait "$pid" || true
  end=$(date +%s%N)
  left=no
  [[ -f "$data/Datastore_Default.save.log" ]] && left=yes
  echo "$(( (end - start) / 1000000 )) $logged $left"
  exit 0
fi

printf '%-8s %-6s %-10s %-16s %s\n' "blocks" "signal" "quit ms" "log at signal" "log after"
for blocks in $counts; do
  for signal in $signals; do
    read -r ms logged left < <(xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --one "$blocks" "$signal")
    printf '%-8s %-6s %-10s %-16s %s\n' "$blocks" "$signal" "$ms" "$logged" "$left"
  done
done
