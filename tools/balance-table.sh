#!/usr/bin/env bash
# Plays the campaign as a player reaches it (a new game, then each next stage chosen in the list the clear
# opens; see `bench balance`) for every skill, mode and difficulty asked, over several seeds, at most JOBS at
# once, and prints the table of docs/balance.md: per stage and row, the first tries cleared, lost and timed
# out, the median time of the cleared ones, the median hits taken and the hit rate of the shots.
# Usage: tools/balance-table.sh [ROWS] [SEEDS] [WINDOW] [THROUGH]
#   ROWS    skill:mode[:difficulty] (default "novice:gun average:gun expert:gun novice:any"; difficulty normal)
#   SEEDS   default "51 52 53 54 55 56"
#   WINDOW  the screen's shape, default 1280x720
#   THROUGH the last stage to play, default S7
# JOBS (default 4) caps the games run at once; RUNS=FILE keeps every first try, one a line; LOGS=DIR keeps
# each campaign's whole account (its "stuck at" lines among them) as DIR/skill-mode-difficulty-seed.txt;
# RUNS_IN=FILE tabulates such a file instead of playing (ROWS and SEEDS still name what is shown).
set -euo pipefail
cd "$(dirname "$0")/.."
rows=${1:-"novice:gun average:gun expert:gun novice:any"}
seeds=${2:-"51 52 53 54 55 56"}
window=${3:-1280x720}
through=${4:-S7}
jobs=${JOBS:-4}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One campaign. Prints "skill mode difficulty seed stage outcome seconds hits-taken hits shots" per first try.
run() {
    local skill=$1 mode=$2 level=$3 seed=$4
    # "first try: S1 cleared 205.0 s, 20 hits taken, 127 of 138 shots hit"
    $bench balance --skill "$skill" --mode "$mode" --difficulty "$level" --seed "$seed" --window "$window" --through "$through" \
        | tee "${LOGS:-/dev/null}${LOGS:+/$skill-$mode-$level-$seed.txt}" | sed -nE "s/^first try: (S[0-9]) ([a-z-]+) ([0-9.]+) s, ([0-9]+) hits taken, ([0-9]+) of ([0-9]+) shots hit$/$skill $mode $level $seed \1 \2 \3 \4 \5 \6/p"
}

if [[ -n ${RUNS_IN:-} ]]; then
    cp "$RUNS_IN" "$work/runs.txt"
else
    dotnet build -c Release bench/Ironfield.Bench -v quiet -nologo > /dev/null
    bench="dotnet bench/Ironfield.Bench/bin/Release/net10.0/Ironfield.Bench.dll"
    export -f run
    export bench window through LOGS
    if [[ -n ${LOGS:-} ]]; then mkdir -p "$LOGS"; fi
    for row in $rows; do
        IFS=: read -r skill mode level <<< "$row"
        for seed in $seeds; do echo "$skill $mode ${level:-normal} $seed"; done
    done | xargs -P "$jobs" -L 1 bash -c 'run "$@"' _ > "$work/runs.txt"
fi

sort -k5,5 -k1,1 -k2,2 -k3,3 -k4,4n "$work/runs.txt" > "$work/sorted.txt"
if [[ -n ${RUNS:-} ]]; then cp "$work/sorted.txt" "$RUNS"; fi
count=$(wc -w <<< "$seeds")
echo "| stage | skill | mode | difficulty | cleared | lost | timed out | not reached | median time to clear (s) | median hits taken | hit rate |"
echo "|---|---|---|---|---|---|---|---|---|---|---|"
awk -v seeds="$count" -v rows="$rows" '
function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    if (n == 0) return "–"
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
}
{
    key = $5 " " $1 " " $2 " " $3
    tries[key]++
    outcome[key, $6]++
    hits[key] = hits[key] " " $8
    landed[key] += $9; shots[key] += $10
    if ($6 == "cleared") times[key] = times[key] " " $7
    stages[$5] = 1
}
END {
    n = split(rows, order, " ")
    for (s = 1; s <= 7; s++) {
        st = "S" s
        if (!(st in stages)) continue
        for (r = 1; r <= n; r++) {
            m = split(order[r], p, ":"); if (m < 3) p[3] = "normal"
            k = st " " p[1] " " p[2] " " p[3]
            if (!(k in tries)) continue
            rate = shots[k] ? sprintf("%.0f %%", 100 * landed[k] / shots[k]) : "–"
            printf "| %s | %s | %s | %s | %d of %d | %d | %d | %d | %s | %s | %s |\n", st, p[1], p[2], p[3], outcome[k, "cleared"], seeds,
                outcome[k, "lost"], outcome[k, "timed-out"], seeds - tries[k], median(times[k]), median(hits[k]), rate
        }
    }
}' "$work/sorted.txt"
