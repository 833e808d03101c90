#!/usr/bin/env bash
# Runs every test of the solution, then builds the release archives and checks them
# (scripts/package.sh, scripts/check-package.sh). The window smoke test needs a virtual X display and software OpenGL:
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

# The release archives for every platform, checked; the Linux one is unpacked and played without .NET.
# GOLDLINE_SKIP_PACKAGE=1 leaves them out of a quick local run.
if [ "${GOLDLINE_SKIP_PACKAGE:-}" != 1 ]; then
  ./scripts/package.sh
  ./scripts/check-package.sh
fi
