#!/usr/bin/env bash
# Plays every stage with the autopilot over several seeds in both modes, in parallel, and prints the
# figures of docs/balance.md: win rate, median time to clear and median HP lost per stage and mode.
# Usage: tools/balance-table.sh [STAGES] [SEEDS] [MODES]   (defaults: "S1 S2 S3 S4 S5 S6 S7", "1 2 3 4 5", "gun any")
set -euo pipefail
cd "$(dirname "$0")/.."
stages=${1:-"S1 S2 S3 S4 S5 S6 S7"}
seeds=${2:-"1 2 3 4 5"}
modes=${3:-"gun any"}
jobs=${JOBS:-$(nproc)}
dotnet build -c Release src/Ironfield.Game -v quiet -nologo > /dev/null
game="dotnet src/Ironfield.Game/bin/Release/net10.0/ironfield.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One run: a store through its first run, set to the stage, then the pilot. Prints "stage mode seed outcome seconds hp-lost".
run() {
    local stage=$1 mode=$2 seed=$3 store="$work/$1-$2-$3.db"
    $game --headless --frames 2 --scene Main --store "$store" > /dev/null
    $game prefs set Now_Stage string "$stage" --store "$store" > /dev/null
    $game prefs set Now_Stage_Info string "$stage:" --store "$store" > /dev/null
    local last
    last=$($game --headless --autopilot "$mode" --seed "$seed" --store "$store" | tail -n 1)
    # "autopilot  T s: OUTCOME: stage S, T s of game time, HP N left, ..., K hits taken"
    local outcome seconds hits
    outcome=$(sed -E 's/^autopilot +[0-9.]+ s: ([a-z ]+): .*/\1/' <<< "$last")
    seconds=$(sed -E 's/.*, ([0-9.]+) s of game time.*/\1/' <<< "$last")
    # Every hit costs one point, so the hits taken are the HP lost (repairs left out).
    hits=$(sed -E 's/.*, ([0-9]+) hits taken.*/\1/' <<< "$last")
    echo "$stage $mode $seed ${outcome// /_} $seconds $hits"
}
export -f run
export game work

for stage in $stages; do for mode in $modes; do for seed in $seeds; do echo "$stage $mode $seed"; done; done; done \
    | xargs -P "$jobs" -L 1 bash -c 'run "$@"' _ > "$work/runs.txt"

sort -k1,1 -k2,2 -k3,3n "$work/runs.txt" > "$work/sorted.txt"
if [[ -n ${RUNS:-} ]]; then cp "$work/sorted.txt" "$RUNS"; fi
echo "| stage | mode | cleared | median time to clear (s) | median HP lost |"
echo "|---|---|---|---|---|"
awk '
function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    if (n == 0) return "–"
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
}
{
    key = $1 " " $2
    if (!(key in runs)) order[++count] = key
    runs[key]++
    lost[key] = lost[key] " " $6
    if ($4 == "cleared") { won[key]++; times[key] = times[key] " " $5 }
}
END {
    for (i = 1; i <= count; i++) {
        k = order[i]; split(k, p, " ")
        printf "| %s | %s | %d of %d | %s | %s |\n", p[1], p[2], won[k], runs[k], median(times[k]), median(lost[k])
    }
}' "$work/sorted.txt"
