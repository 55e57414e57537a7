#!/usr/bin/env bash
# Sets up what the tests need on a fresh machine, then runs every test project.
# Ends with one line "N passed, N failed" and exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")"

need_apt=()
command -v dotnet >/dev/null 2>&1 || { echo "dotnet SDK 10 is required (https://dot.net)"; exit 2; }
command -v Xvfb >/dev/null 2>&1 || need_apt+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_apt+=(xdotool)
if [ ${#need_apt[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need_apt[*]} for the window tests..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_apt[@]}") >/tmp/bladebound-apt.log 2>&1 \
      || echo "warning: could not install ${need_apt[*]} (see /tmp/bladebound-apt.log); window tests will be skipped"
  else
    echo "warning: ${need_apt[*]} missing and cannot be installed here; window tests will be skipped"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export BLADEBOUND_DATA_DIR="${BLADEBOUND_DATA_DIR:-$(mktemp -d)}"

log=$(mktemp)
dotnet build Bladebound.slnx -c Release -nologo 2>&1 | tail -n 30 > "$log.build"
build_rc=${PIPESTATUS[0]}
if [ "$build_rc" -ne 0 ]; then
  cat "$log.build"
  echo "0 passed, 1 failed"
  exit 1
fi

dotnet test Bladebound.slnx -c Release --no-build -nologo > "$log" 2>&1
test_rc=$?
grep -E "Failed|error|Passed!" "$log" || tail -n 40 "$log"

passed=0; failed=0
while IFS= read -r line; do
  p=$(sed -nE 's/.*Passed:[[:space:]]*([0-9]+).*/\1/p' <<<"$line"); f=$(sed -nE 's/.*Failed:[[:space:]]*([0-9]+).*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done < <(grep -E "(Passed|Failed)!" "$log")
if [ "$test_rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$test_rc" -eq 0 ] && [ "$failed" -eq 0 ]
