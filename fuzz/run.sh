#!/usr/bin/env bash
# Fuzzes one target with afl-fuzz: fuzz/run.sh TARGET [SECONDS] (no SECONDS: until stopped with Ctrl+C).
# Builds the entry points into fuzz/out, instruments the app's assemblies and the clip reader they use, and
# writes what it finds into fuzz/findings/TARGET (crashes/ and hangs/ hold the inputs worth keeping).
set -euo pipefail
cd "$(dirname "$0")/.."
target=${1:?"usage: fuzz/run.sh TARGET [SECONDS]; targets: $(ls fuzz/corpus | tr '\n' ' ')"}
seconds=${2:-}
[ -d "fuzz/corpus/$target" ] || { echo "No corpus for $target; targets: $(ls fuzz/corpus | tr '\n' ' ')" >&2; exit 2; }
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }
export PATH="$PATH:$HOME/.dotnet/tools"
command -v sharpfuzz >/dev/null || dotnet tool install -g SharpFuzz.CommandLine --version 2.3.0

if [ ! -f fuzz/out/.instrumented ]; then
  dotnet publish -c Release fuzz/Larkspire.Fuzz -o fuzz/out
  for assembly in Larkspire.ContentPack Larkspire.Engine Larkspire NVorbis; do
    sharpfuzz "fuzz/out/$assembly.dll"
  done
  touch fuzz/out/.instrumented
fi

mkdir -p fuzz/findings
export AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
resume=()
[ -d "fuzz/findings/$target/default/queue" ] && resume=(-i -) || resume=(-i "fuzz/corpus/$target")
exec afl-fuzz ${seconds:+-V "$seconds"} "${resume[@]}" -o "fuzz/findings/$target" -t 5000 -m none \
  -- dotnet fuzz/out/Larkspire.Fuzz.dll "$target"
