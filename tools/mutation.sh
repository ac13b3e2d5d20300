#!/usr/bin/env bash
# Mutation testing with Stryker.NET: how many deliberate faults the tests catch, per project.
#   tools/mutation.sh [pelio|server|game]...   (default: all three)
# CONCURRENCY (default 4) limits Stryker's parallel test runs; reports land in artifacts/mutation/<project>/.
set -euo pipefail
cd "$(dirname "$0")/.."

concurrency="${CONCURRENCY:-4}"
targets=("$@")
[ ${#targets[@]} -eq 0 ] && targets=(pelio server game)

# The tool's version is pinned in .config/dotnet-tools.json; restore installs it locally.
dotnet tool restore >/dev/null

root="$PWD"
out="$root/artifacts/mutation"
mkdir -p "$out"

run() { # name, test project folder, project file name, --mutate patterns...
  local name="$1" tests="$2" project="$3"
  shift 3
  local mutate=()
  for pattern in "$@"; do mutate+=(--mutate "$pattern"); done
  echo "== $name: mutating $project (${*:-all files})"
  rm -rf "$out/$name"
  (cd "$tests" && dotnet stryker --project "$project" --configuration Release \
      --concurrency "$concurrency" --reporter json --reporter html --reporter progress \
      --output "$out/$name" --disable-bail "${mutate[@]}") > "$out/$name.log" 2>&1 || {
    echo "$name: Stryker failed, see $out/$name.log"; tail -20 "$out/$name.log"; return 1; }
  grep -E "The final mutation score is" "$out/$name.log" | sed "s/^.*The final/$name: the final/"
}

for target in "${targets[@]}"; do
  case "$target" in
    pelio) run pelio tests/Pelio.Tests Pelio.csproj ;;
    server) run server tests/HexPop.RewardServer.Tests HexPop.RewardServer.csproj "Rewards/**/*.cs" "Storage/**/*.cs" \
        "Http/**/*.cs" ;;
    game) run game tests/HexPop.Tests HexPop.csproj "Game/Grid/**/*.cs" "Game/Bubbles/**/*.cs" \
        "Game/BubbleManager/**/*.cs" "Game/Levels/**/*.cs" "Game/Aiming/**/*.cs" ;;
    *) echo "unknown target $target (pelio, server, game)"; exit 2 ;;
  esac
done

# Score per file from the JSON reports: killed + timeout over all mutants that ran.
python3 - "$out" "${targets[@]}" <<'PY'
import json, os, sys
out = sys.argv[1]
for name in sys.argv[2:]:
    path = os.path.join(out, name, "reports", "mutation-report.json")
    if not os.path.exists(path):
        continue
    files = json.load(open(path))["files"]
    total = {"k": 0, "n": 0}
    print(f"-- {name}: score per file (killed/valid)")
    for file, data in sorted(files.items()):
        states = [m["status"] for m in data["mutants"]]
        killed = sum(s in ("Killed", "Timeout") for s in states)
        valid = sum(s in ("Killed", "Timeout", "Survived", "NoCoverage") for s in states)
        total["k"] += killed; total["n"] += valid
        if valid:
            print(f"  {100 * killed / valid:5.1f} %  {killed:4d}/{valid:<4d} {os.path.relpath(file, os.getcwd())}")
    if total["n"]:
        print(f"{name}: {100 * total['k'] / total['n']:.1f} % ({total['k']} of {total['n']} mutants killed)")
PY
