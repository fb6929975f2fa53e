#!/usr/bin/env bash
# The desktop app as a process under Xvfb on a stored chain of 200,000 blocks, against the same on an empty store:
# the first main-scene frame; the frame from which every card can be read without waiting for the store; the
# player's first find (Ctrl+F and a word, timed up to the frame that shows its count, two seconds after the first
# frame, as a player reads first); the process's peak resident memory (VmHWM) by then; and the store's in-memory
# image (the database's bytes inside the save file's zip). Goals: first frame at most 1.3 x the empty store's;
# peak memory at most twice the image plus the empty app's; every card readable within 1 s of the first frame;
# the first find at most 50 ms.
#
#   bench/process-large-chain.sh [runs per store (3)] [block count (200000)]
#
# The stores are made once through the app's own datastore code (Quendle.Bench make-store) and kept in
# $QUENDLE_BENCH_DIR (default /tmp/quendle-process-bench), as bench/process-startup-idle.sh keeps them; each run
# starts from a fresh copy of its store.
set -euo pipefail

runs=${1:-3}
blocks=${2:-200000}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=${QUENDLE_BENCH_DIR:-/tmp/quendle-process-bench}
screen="-screen 0 1280x1024x24"

# shellcheck source=bench/process-common.sh
source "$repo/bench/process-common.sh"
build_release

# the database's bytes: the save file is Base64 of a zip with one entry, the image
image_kb() {
  local save
  save=$(find "$(store_for "$1")/Quendle" -maxdepth 1 -name '*.save' | head -n 1)
  [[ -z "$save" ]] && { echo 0; return; }
  python3 - "$save" <<'PY'
import base64, io, sys, zipfile
data = base64.b64decode(open(sys.argv[1], 'rb').read())
print(sum(i.file_size for i in zipfile.ZipFile(io.BytesIO(data)).infolist()) // 1024)
PY
}

# one start on a fresh copy: "first readable find peak" in ms, ms, ms and kB
run_once() {
  local home="$work/home" out="$work/large.out"
  rm -rf "$home"
  cp -r "$(store_for "$1")" "$home"
  XDG_DATA_HOME="$home" QUENDLE_MARK_FIRST_FRAME=find timeout 300 \
    xvfb-run -a -s "$screen" dotnet "$app" >"$out" 2>/dev/null || true
  local first readable find peak
  first=$(sed -n 's/^QUENDLE_FIRST_MAIN_FRAME ms=\([0-9]*\).*/\1/p' "$out")
  readable=$(sed -n 's/^QUENDLE_ALL_READABLE ms=\([0-9]*\).*/\1/p' "$out")
  find=$(sed -n 's/^QUENDLE_FIRST_FIND ms=\([0-9]*\).*/\1/p' "$out")
  peak=$(sed -n 's/^QUENDLE_FIRST_FIND .*peak_kb=\([0-9]*\).*/\1/p' "$out")
  echo "${first:-?} ${readable:-?} ${find:-?} ${peak:-?}"
}

median() { tr ' ' '\n' | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

declare -A first readable find peak
for count in 0 "$blocks"; do
  f=() r=() n=() p=()
  for _ in $(seq 1 "$runs"); do
    read -r a b c d < <(run_once "$count")
    echo "  $count blocks: first frame ${a} ms, all readable ${b} ms after it, first find ${c} ms, peak ${d} kB" >&2
    f+=("$a") r+=("$b") n+=("$c") p+=("$d")
  done
  first[$count]=$(echo "${f[*]}" | median)
  readable[$count]=$(echo "${r[*]}" | median)
  find[$count]=$(echo "${n[*]}" | median)
  peak[$count]=$(echo "${p[*]}" | median)
done

image=$(image_kb "$blocks")
printf '%-8s %-16s %-22s %-16s %-14s\n' "blocks" "first frame ms" "all readable after ms" "first find ms" "peak MB"
for count in 0 "$blocks"; do
  printf '%-8s %-16s %-22s %-16s %-14s\n' "$count" "${first[$count]}" "${readable[$count]}" "${find[$count]}" "$((peak[$count] / 1024))"
done
awk -v f0="${first[0]}" -v f="${first[$blocks]}" -v p0="${peak[0]}" -v p="${peak[$blocks]}" -v img="$image" -v r="${readable[$blocks]}" -v n="${find[$blocks]}" 'BEGIN {
  printf "first frame: %.2f x the empty store (goal at most 1.3)\n", f / f0
  printf "peak memory: %d MB against the image (%d MB) twice over plus the empty app (%d MB) = %d MB: %.2f x (goal at most 1)\n", p / 1024, img / 1024, p0 / 1024, (2 * img + p0) / 1024, p / (2 * img + p0)
  printf "every card readable %d ms after the first frame (goal at most 1000); first find %d ms (goal at most 50)\n", r, n
}'
