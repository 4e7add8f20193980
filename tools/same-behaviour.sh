#!/usr/bin/env bash
# Guards a change that must not alter how the game plays: records the seeded headless bot reports of a build,
# then checks a later build against them, field by field but for the measured ones (frame times, allocation).
#
#   tools/same-behaviour.sh record DIR [FRAMES] [SEEDS...]   defaults: 36000 frames, seeds 1 2 3
#   tools/same-behaviour.sh check DIR                        replays the recorded frames and seeds
#
# Needs a Release build (dotnet build Gorge.slnx -c Release). Record on the commit before the change, check
# on the commit after it. Exits 1 when any report differs or a run fails.
set -u
usage() {
    echo "usage: tools/same-behaviour.sh record DIR [FRAMES] [SEEDS...] | check DIR" >&2
    exit 2
}
[[ $# -ge 2 ]] || usage
mode=$1
dir=$2
shift 2
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Gorge/bin/Release/net10.0/Gorge"
if [[ ! -x "$game" ]]; then
    echo "same-behaviour: no build at $game; run: dotnet build Gorge.slnx -c Release" >&2
    exit 2
fi

# The report without the measured fields: the "frameMs" object, "allocBytesPerFrame" and "allocBytes".
measured_out() {
    sed -e '/"frameMs": {/,/}/d' -e '/"allocBytes/d' "$1"
}

# Plays every seed side by side into $1, one report per seed.
play() {
    local out=$1 frames=$2
    shift 2
    local work
    work=$(mktemp -d -t gorge-same-XXXXXX)
    for seed in "$@"; do
        "$game" --data-dir "$work/$seed" --reset-progress --headless --frames "$frames" --bot --seed "$seed" \
            --report "$out/seed$seed.json" >"$work/$seed.out" 2>&1 &
    done
    wait
    local failed=0
    for seed in "$@"; do
        if [[ ! -s "$out/seed$seed.json" ]]; then
            echo "same-behaviour: seed $seed failed: $(tail -n 1 "$work/$seed.out")" >&2
            failed=1
        fi
    done
    rm -rf "$work"
    return $failed
}

case $mode in
record)
    frames=${1:-36000}
    [[ $# -gt 0 ]] && shift
    seeds=("$@")
    [[ ${#seeds[@]} -gt 0 ]] || seeds=(1 2 3)
    mkdir -p "$dir"
    rm -f "$dir"/seed*.json
    echo "$frames ${seeds[*]}" >"$dir/runs"
    play "$dir" "$frames" "${seeds[@]}" || exit 1
    echo "same-behaviour: recorded seeds ${seeds[*]} over $frames frames in $dir"
    ;;
check)
    [[ -s "$dir/runs" ]] || { echo "same-behaviour: nothing recorded in $dir" >&2; exit 2; }
    read -r frames seeds <"$dir/runs"
    read -r -a seeds <<<"$seeds"
    now=$(mktemp -d -t gorge-same-now-XXXXXX)
    trap 'rm -rf "$now"' EXIT
    play "$now" "$frames" "${seeds[@]}" || exit 1
    differ=0
    for seed in "${seeds[@]}"; do
        if diff <(measured_out "$dir/seed$seed.json") <(measured_out "$now/seed$seed.json") >"$now/$seed.diff"; then
            echo "seed $seed: same"
        else
            differ=$((differ + 1))
            echo "seed $seed: DIFFERENT"
            head -n 20 "$now/$seed.diff"
        fi
    done
    echo "same-behaviour: ${#seeds[@]} seeds over $frames frames: $differ different"
    [[ $differ -eq 0 ]]
    ;;
*) usage ;;
esac
