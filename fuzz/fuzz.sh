#!/usr/bin/env bash
# Fuzzes one reader of outside input with AFL++ (Debian's afl++ package) and SharpFuzz.
#   fuzz/fuzz.sh TARGET [EXECUTIONS]     (default 100000; targets: fuzz/fuzz.sh --list)
# Builds the fuzz program in Release into fuzz/out/TARGET/, instruments the game's assemblies, writes
# the seeds and runs afl-fuzz until that many inputs ran. Findings land in fuzz/out/TARGET/findings/.
set -euo pipefail
cd "$(dirname "$0")/.."

targets="bundle cells downloaded-picture manifest picture replies save tables template wav"
if [ "${1:-}" = "--list" ] || [ $# -lt 1 ]; then echo "targets: $targets"; exit 0; fi
target=$1
execs=${2:-100000}
case " $targets " in *" $target "*) ;; *) echo "no target $target; targets: $targets" >&2; exit 2 ;; esac
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }

out=fuzz/out/$target
rm -rf "$out/bin"
dotnet tool restore >/dev/null
dotnet build -c Release -o "$out/bin" fuzz/Formicary.Fuzz >/dev/null
# Seeds first: instrumented code runs only under the fuzzer.
rm -rf "$out/seeds"
dotnet "$out/bin/Formicary.Fuzz.dll" --seeds "$out/seeds"
# Coverage is recorded in the code that reads the input: the game's, the engine's and the parsers they use.
for dll in Formicary.Engine Formicary.Game Formicary.Content Google.Protobuf StbImageSharp; do
  dotnet sharpfuzz "$out/bin/$dll.dll" >/dev/null
done

# .NET starts slowly and is big: a long start-up allowance, no memory limit; each input has 5 s.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000
resume=-i
[ -d "$out/findings/default/queue" ] && resume="-i -" || resume="-i $out/seeds/$target"
afl-fuzz $resume -o "$out/findings" -t 5000 -m none -E "$execs" -- dotnet "$out/bin/Formicary.Fuzz.dll" "$target"
grep -E 'execs_done|saved_crashes|saved_hangs|corpus_count' "$out/findings/default/fuzzer_stats"
