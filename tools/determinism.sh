#!/usr/bin/env bash
# Plays seeded headless bot runs in pairs of separate processes and checks that each pair's reports agree in
# every field but the measured ones (frame times and allocation per frame).
#
#   tools/determinism.sh [PAIRS] [FRAMES] [FIRST_SEED]      defaults: 10 pairs, 36000 frames, seed 1
#
# Needs a Release build (dotnet build Gorge.slnx -c Release). Pairs run one after the other, the two runs of a
# pair side by side. Prints one line per pair and a summary; exits 1 when any pair differs or a run fails.
set -u
pairs=${1:-10}
frames=${2:-36000}
first_seed=${3:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Gorge/bin/Release/net10.0/Gorge"
if [[ ! -x "$game" ]]; then
    echo "determinism: no build at $game; run: dotnet build Gorge.slnx -c Release" >&2
    exit 2
fi

work=$(mktemp -d -t gorge-determinism-XXXXXX)
trap 'rm -rf "$work"' EXIT

# The report without the measured fields: the "frameMs" object, "allocBytesPerFrame" and "allocBytes".
measured_out() {
    sed -e '/"frameMs": {/,/}/d' -e '/"allocBytes/d' "$1"
}

same=0
differ=0
failed=0
for ((i = 0; i < pairs; i++)); do
    seed=$((first_seed + i))
    for run in a b; do
        "$game" --data-dir "$work/$seed$run" --reset-progress --headless --frames "$frames" --bot --seed "$seed" \
            --report "$work/$seed$run.json" >"$work/$seed$run.out" 2>&1 &
    done
    wait
    status=ok
    for run in a b; do
        if [[ ! -s "$work/$seed$run.json" ]]; then
            status=failed
        fi
    done
    if [[ $status == failed ]]; then
        failed=$((failed + 1))
        echo "seed $seed: a run failed; $(tail -n 1 "$work/${seed}a.out") / $(tail -n 1 "$work/${seed}b.out")"
    elif diff <(measured_out "$work/${seed}a.json") <(measured_out "$work/${seed}b.json") >"$work/$seed.diff"; then
        same=$((same + 1))
        echo "seed $seed: same"
    else
        differ=$((differ + 1))
        echo "seed $seed: DIFFERENT"
        head -n 20 "$work/$seed.diff"
    fi
done

echo "determinism: $pairs pairs of $frames frames: $same same, $differ different, $failed failed"
[[ $differ -eq 0 && $failed -eq 0 ]]
