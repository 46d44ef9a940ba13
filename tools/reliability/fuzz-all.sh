#!/usr/bin/env bash
# Fuzzes every reader at once for SECONDS (default 600), one test process each; figures go to
# FUZZ_REPORT (default fuzz-report.txt here), crashing inputs to FUZZ_FINDINGS (default fuzz-findings/).
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds="${1:-600}"
export FUZZ_SECONDS="$seconds" FUZZ_SEED="${FUZZ_SEED:-12}"
export FUZZ_REPORT="${FUZZ_REPORT:-$PWD/fuzz-report.txt}" FUZZ_FINDINGS="${FUZZ_FINDINGS:-$PWD/fuzz-findings}"
dotnet build tests/Fuzz.Tests >/dev/null
kinds="scene template controller clip sprite-side sound-side video-clip build layers physics sorting-layers replay settings"
for kind in $kinds; do
  FUZZ_KIND="$kind" dotnet test tests/Fuzz.Tests --no-build --filter "FullyQualifiedName~Mutated" > /dev/null 2>&1 &
done
wait || true
cat "$FUZZ_REPORT"
