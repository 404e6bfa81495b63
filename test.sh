#!/usr/bin/env bash
# Runs every test project.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Skyline.slnx -nologo "$@"
