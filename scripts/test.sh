#!/usr/bin/env bash
# Runs every test of the solution. The window smoke test needs a virtual X display and software OpenGL:
# they are installed first when missing (apt-get, as root or with password-less sudo). When that worked,
# the window tests are required to run (GOLDLINE_REQUIRE_WINDOW_TESTS=1) instead of skipping.
set -euo pipefail
cd "$(dirname "$0")/.."

if "$(dirname "$0")/install-window-deps.sh"; then
  export GOLDLINE_REQUIRE_WINDOW_TESTS=1
else
  echo "test.sh: the window smoke test will be skipped (see above)." >&2
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Goldline.sln -c Release -warnaserror
dotnet test Goldline.sln -c Release --no-build "$@"
