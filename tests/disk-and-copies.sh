#!/usr/bin/env bash
# Through the real executable: a full disk, two copies of the game on one data folder, a folder that cannot
# be written, outputs named on the command line that are no files, the order of a save's writes, and a graphics
# start that fails.
# The full disk needs a small tmpfs, which takes root; without one that part is skipped with a line saying so.
set -uo pipefail
cd "$(dirname "$0")/.."

dotnet build game -v q --nologo >/dev/null || { echo "disk-and-copies: the game does not build"; exit 1; }
game=(dotnet game/bin/Debug/net10.0/Delve.dll --headless)
work=$(mktemp -d /tmp/delve-disk-XXXXXX)
mnt="$work/full"
failures=0

cleanup() {
  umount "$mnt" 2>/dev/null
  umount "$work/readonly" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

fail() { echo "FAIL: $*"; failures=$((failures + 1)); }

# runs the game; its status in $status, its error stream in $work/err
run() {
  "${game[@]}" "$@" >"$work/out" 2>"$work/err"
  status=$?
}

# the save reads back: a run of one frame dumps it
save_reads() {
  run --scene MainMenu --frames 1 --data-dir "$1" --dump-state "$work/dump.json"
  [ "$status" -eq 0 ] && grep -q '"save": {' "$work/dump.json"
}

# ---------------------------------------------------------------- a full disk
mkdir -p "$mnt"
if [ "$(id -u)" -eq 0 ] && mount -t tmpfs -o size=1m tmpfs "$mnt" 2>/dev/null; then
  data="$mnt/data"
  run --scene Level1 --seed 3 --autoplay --frames 600 --data-dir "$data"
  [ "$status" -eq 0 ] || fail "full disk: the first run (with room) ended with status $status: $(head -3 "$work/err")"
  cp "$data/game.dat" "$work/game.dat.before"
  # fill what is left
  dd if=/dev/zero of="$mnt/filler" bs=4k >/dev/null 2>&1
  sync

  # the menu demo logs through delayed calls; a level logs again at exit; the recorder writes every frame
  run --scene MainMenu --seed 4 --frames 900 --data-dir "$data" --record "$mnt/run.txt"
  [ "$status" -eq 0 ] || fail "full disk: the menu demo ended with status $status: $(head -3 "$work/err")"
  grep -q "cannot be written" "$work/err" || fail "full disk: the menu demo did not say that the log or recording stopped"
  lines=$(grep -c . "$work/err")
  [ "$lines" -le 3 ] || fail "full disk: $lines lines on stderr, expected one per sink: $(head -5 "$work/err")"
  run --scene Level1 --seed 3 --autoplay --frames 1800 --data-dir "$data"
  [ "$status" -eq 0 ] || fail "full disk: a level ended with status $status: $(head -3 "$work/err")"

  # the save on the full disk is still whole, and it is the previous one when no new one fitted
  ls "$data"/*.tmp >/dev/null 2>&1 && fail "full disk: temporary files left: $(ls "$data"/*.tmp)"
  rm -f "$mnt/filler"
  save_reads "$data" || fail "full disk: the save does not read back afterwards"
  echo "full disk: done"
else
  echo "skip: full disk (a small tmpfs cannot be mounted here: that needs root)"
fi

# ---------------------------------------------------------------- two copies on one folder
data="$work/shared"
mkdir -p "$data"
echo "the run before" >"$data/delve.log"
"${game[@]}" --scene Level1 --seed 11 --autoplay --frames 150000 --data-dir "$data" >"$work/out1" 2>"$work/err1" &
first=$!
sleep 1 # the first copy runs for several seconds: 150000 headless frames
kill -0 "$first" 2>/dev/null || fail "two copies: the first had ended before the second started (make its run longer)"
"${game[@]}" --scene Level2 --seed 12 --autoplay --frames 150000 --data-dir "$data" >"$work/out2" 2>"$work/err2" &
second=$!
wait "$first"; s1=$?
wait "$second"; s2=$?
[ "$s1" -eq 0 ] || fail "two copies: the first ended with status $s1: $(head -3 "$work/err1")"
[ "$s2" -eq 0 ] || fail "two copies: the second ended with status $s2: $(head -3 "$work/err2")"
# each copy kept its own log: the later one as delve.log, the earlier as delve.log.1
grep -q "^seed 12$" "$data/delve.log" 2>/dev/null || fail "two copies: delve.log is not the second copy's"
grep -q "^seed 11$" "$data/delve.log.1" 2>/dev/null || fail "two copies: delve.log.1 is not the first copy's"
grep -q "peak memory" "$data/delve.log.1" 2>/dev/null || fail "two copies: the first copy's log lost its last lines"
ls "$data"/*.tmp >/dev/null 2>&1 && fail "two copies: temporary files left: $(ls "$data"/*.tmp)"
grep -qi "could not save" "$data/delve.log" "$data/delve.log.1" && fail "two copies: a save failed: $(grep -hi "could not save" "$data"/delve.log*)"
save_reads "$data" || fail "two copies: the save does not read back afterwards"
echo "two copies: done"

# ---------------------------------------------------------------- a folder that cannot be written
ro="$work/readonly"
mkdir -p "$ro"
if [ "$(id -u)" -eq 0 ] && mount -t tmpfs -o size=1m tmpfs "$ro" 2>/dev/null; then
  # a save with level 2 unlocked and a best of its own, then the folder made read-only
  run --scene Level1 --seed 5 --autoplay --frames 6000 --data-dir "$ro/data"
  [ "$status" -eq 0 ] || fail "read-only folder: the first run (writable) ended with status $status: $(head -3 "$work/err")"
  cp "$ro/data/game.dat" "$work/ro.before"
  if mount -o remount,ro "$ro" 2>/dev/null; then
    run --scene MainMenu --frames 1 --data-dir "$ro/data" --dump-state "$work/ro.json"
    [ "$status" -eq 0 ] || fail "read-only folder: the menu ended with status $status: $(head -3 "$work/err")"
    tr -d ' \n' <"$work/ro.json" | grep -q '\[2,true\]' || fail "read-only folder: the save's unlocks are not read"
    run --scene Level2 --seed 5 --autoplay --frames 6000 --data-dir "$ro/data"
    [ "$status" -eq 0 ] || fail "read-only folder: a level ended with status $status: $(head -3 "$work/err")"
    cmp -s "$work/ro.before" "$ro/data/game.dat" || fail "read-only folder: the save changed"
    echo "read-only folder: done"
  else
    echo "skip: read-only folder (the tmpfs cannot be made read-only here)"
  fi
  umount "$ro" 2>/dev/null
else
  echo "skip: read-only folder (a small tmpfs cannot be mounted here: that needs root)"
fi

# ---------------------------------------------------------------- outputs that are no files, and a save that survives a power cut
odd="$work/odd"
mkdir -p "$odd/folder"
mkfifo "$odd/fifo"
ln -s /dev/full "$odd/full-link"
targets=("$odd/fifo" "$odd/full-link" "$odd/folder")
# as root, a device node of our own: the very case that once turned a device into a picture
if [ "$(id -u)" -eq 0 ] && mknod "$odd/zero" c 1 5 2>/dev/null; then targets+=("$odd/zero"); fi
for target in "${targets[@]}"; do
  kind=$(stat -c %F "$target")
  for flag in --screenshot --dump-state --record; do
    timeout 60 "${game[@]}" --scene MainMenu --frames 2 --data-dir "$work/outputs" "$flag" "$target" >"$work/out" 2>"$work/err"
    status=$?
    [ "$status" -eq 2 ] || fail "outputs: $flag $target ($kind) ended with status $status, expected 2: $(head -3 "$work/err")"
    grep -q "$target" "$work/err" || fail "outputs: $flag $target did not say which file it refused"
    [ "$(stat -c %F "$target")" = "$kind" ] || fail "outputs: $flag $target is no longer a $kind"
  done
done
[ "$(readlink "$odd/full-link")" = /dev/full ] || fail "outputs: the link to /dev/full was replaced"
ls "$odd"/*.tmp >/dev/null 2>&1 && fail "outputs: temporary files left: $(ls "$odd"/*.tmp)"
echo "outputs: done"

if command -v strace >/dev/null 2>&1; then
  # the save's file is flushed before the rename, and its folder after it
  durable="$work/durable"
  strace -f -qq -e trace=openat,fsync,fdatasync,rename,renameat,renameat2 -o "$work/trace" \
    "${game[@]}" --scene MainMenu --frames 1 --data-dir "$durable" >/dev/null 2>&1
  awk -v dir="$durable" '
    function result() { return $NF }
    /openat\(/ && /game\.dat\.[0-9]+-[0-9a-f]+\.tmp"/ && /O_CREAT/ { tmp = result(); flushed = 0; renamed = 0; dirfd = "" }
    /f(data)?sync\(/ { split($2, a, /[()]/); if (a[2] == tmp) flushed = 1; if (renamed && a[2] == dirfd) ok = 1 }
    /rename(at2?)?\(/ && /game\.dat\.[0-9]+-[0-9a-f]+\.tmp", .*game\.dat"/ { if (flushed) renamed = 1 }
    renamed && /openat\(/ && index($0, "\"" dir "\"") { dirfd = result() }
    END { exit ok ? 0 : 1 }' "$work/trace" \
    || fail "power cut: the save is not flushed, renamed and its folder flushed in that order: $(grep -E 'game\.dat|fsync' "$work/trace" | head -8)"
  echo "power cut: done"
else
  echo "skip: power cut (strace is not installed)"
fi

# ---------------------------------------------------------------- a graphics start that fails
# a window whose OpenGL context cannot be made (the driver told to offer too old a version) is refused with a line
# and status 1, never a crash inside the window library; and fresh virtual displays, which reset when their last
# client leaves, each take the window at the first try
if command -v xvfb-run >/dev/null 2>&1; then
  window=(dotnet game/bin/Debug/net10.0/Delve.dll --mute --frames 2)
  xvfb-run -a -s "-screen 0 1280x720x24" env MESA_GL_VERSION_OVERRIDE=2.1 "${window[@]}" --data-dir "$work/nogl" >"$work/out" 2>"$work/err"
  status=$?
  [ "$status" -eq 1 ] || fail "failed graphics start: status $status, expected 1: $(head -3 "$work/err")"
  grep -q "Cannot open a window" "$work/err" || fail "failed graphics start: no \"Cannot open a window\" line: $(head -3 "$work/err")"
  for n in 1 2 3 4 5; do
    xvfb-run -a -s "-screen 0 1280x720x24" "${window[@]}" --data-dir "$work/fresh" >"$work/out" 2>"$work/err"
    status=$?
    [ "$status" -eq 0 ] || fail "fresh display, start $n: status $status: $(head -3 "$work/err")"
  done
  echo "failed graphics start: done"
else
  echo "skip: failed graphics start (no xvfb-run: apt-get install xvfb xauth)"
fi

if [ "$failures" -gt 0 ]; then
  echo "disk-and-copies: $failures failure(s)"
  exit 1
fi
echo "disk-and-copies: passed"
