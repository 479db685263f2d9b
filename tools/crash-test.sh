#!/usr/bin/env bash
# The crash test at full length: the built game killed 1,000 times at random moments of its saves,
# each next start checked (no save that was on the disk lost, the database's integrity check ok).
# CI runs the same test with 50 kills. Usage: tools/crash-test.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
export RAMPART_CRASH_KILLS="${1:-1000}"
dotnet test tests/Desktop.Tests --filter "FullyQualifiedName~ReliabilityTests.Killed_at_random_moments" \
  --logger "console;verbosity=detailed"
