#!/usr/bin/env bash
# Applies the style baseline to the whole solution: layout, usings order and file-scoped namespaces from
# .editorconfig, and the analyzers' own fixes where they have one. Run it after a merge; what it cannot fix
# (an analyzer without a fix) the Release build then names.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet format HexPop.slnx "$@"
dotnet format HexPop.slnx --verify-no-changes
echo "style: clean"
