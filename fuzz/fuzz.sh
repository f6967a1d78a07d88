#!/usr/bin/env bash
# Fuzzes one of the game's file readers with AFL++ for a number of seconds.
#   fuzz/fuzz.sh READER [SECONDS]      READER: save, settings, scores, custom-scores, level, input (default 60 s)
#   fuzz/fuzz.sh all [SECONDS]         each reader in turn for SECONDS (CI's short run)
# Builds the harness, instruments the game's assemblies with SharpFuzz, makes the seed corpus with the game's own
# writers, and runs afl-fuzz (installed from the distribution's packages when missing). Prints the executions,
# edges, crashes and hangs; exits 1 when anything crashed or hung (over 1 s). Findings stay in
# $DELVE_FUZZ_DIR/READER/findings/READER (default fuzz/out); a crash replays, uninstrumented, with
#   dotnet run --project fuzz -- READER fuzz/out/READER/findings/READER/default/crashes/id:*
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
which=${1:?usage: fuzz/fuzz.sh READER|all [SECONDS]}
seconds=${2:-60}
work=${DELVE_FUZZ_DIR:-$root/fuzz/out}/$which
readers=(save settings scores custom-scores level input)
[ "$which" = all ] || readers=("$which")
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

if ! command -v afl-fuzz >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends afl++ >/dev/null
fi

rm -rf "$work"
mkdir -p "$work/findings"
# a build of its own per run, so that several readers can be fuzzed at once (the builds take turns)
mkdir -p "$root/fuzz/out"
flock "$root/fuzz/out/.build.lock" dotnet build "$root/fuzz/Delve.Fuzz.csproj" -c Release -o "$work/bin" --nologo -v quiet >"$work/build.log" 2>&1 || {
  echo "fuzz: the harness does not build (see $work/build.log)"
  exit 1
}
# the seeds come first: an instrumented build runs only under the fuzzer
for reader in "${readers[@]}"; do
  dotnet "$work/bin/Delve.Fuzz.dll" seeds "$work/seeds" "$reader"
done
(cd "$root" && dotnet tool restore >/dev/null)
for dll in Delve.dll Delve.Host.dll; do
  (cd "$root" && dotnet tool run sharpfuzz "$work/bin/$dll" >/dev/null)
done

# dotnet itself is not instrumented, the harness is; no core-dump helper is needed to see a crash
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1
# the runtime starts in well over the 1 s each input is allowed
export AFL_FORKSRV_INIT_TMOUT=60000
value() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
failed=0
for reader in "${readers[@]}"; do
  out="$work/findings/$reader"
  afl-fuzz -V "$seconds" -t 1000 -m none -i "$work/seeds/$reader" -o "$out" -- dotnet "$work/bin/Delve.Fuzz.dll" "$reader" >"$work/afl-$reader.log" 2>&1 || {
    echo "fuzz: afl-fuzz failed for $reader (see $work/afl-$reader.log)"
    tail -n 4 "$work/afl-$reader.log"
    failed=1
    continue
  }
  stats="$out/default/fuzzer_stats"
  crashes=$(value saved_crashes)
  hangs=$(value saved_hangs)
  echo "fuzz $reader: $(value execs_done) executions in $(value run_time) s, $(value edges_found) edges, $crashes crashes, $hangs hangs"
  [ "$crashes" = 0 ] && [ "$hangs" = 0 ] || failed=1
done
exit $failed
