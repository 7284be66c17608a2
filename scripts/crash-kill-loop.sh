#!/usr/bin/env bash
# kill -9 at random moments of save-heavy headless play, then check what the kill left:
#   - the save is whole JSON with the sections the game reads (every CHECK_EVERY kills and at the
#     end, the game itself also loads it: a short --autoplay run that must exit 0 with its money
#     conserved and no "[Save] Error" line);
#   - the money in it (wallet + tip jars + what was paid in) is never less than before the run:
#     a kill may lose the last seconds of play, never money that left the piles for no wallet.
# Each run resumes the previous one's save, so every start claims the money left waiting.
# Not part of CI.  Usage: scripts/crash-kill-loop.sh [KILLS=300] [DATA_DIR=temp]
set -uo pipefail
cd "$(dirname "$0")/.."
KILLS=${1:-300}
DIR=${2:-$(mktemp -d -t hoofhaven-kill-XXXXXX)}
CHECK_EVERY=${CHECK_EVERY:-25}
SPEED=${SPEED:-30}
GAME=host/bin/Release/net10.0/Hoofhaven.dll
[ -f "$GAME" ] || { echo "build first: dotnet build Hoofhaven.sln -c Release"; exit 2; }
mkdir -p "$DIR"
echo "kill loop: $KILLS kills in $DIR (speed $SPEED)"
# A ranch with desks, piles and purchases under way, so the kills land on real payments.
dotnet "$GAME" --data-dir "$DIR" --autoplay --headless --minutes 20 --seed 1 > "$DIR/warmup.txt" 2>&1

unreadable=0; lost=0; game_checks=0; game_failed=0; early=0
before=$(python3 scripts/save_check.py "$DIR") || { echo "the warm-up left no readable save"; exit 1; }
for ((i = 1; i <= KILLS; i++)); do
  dotnet "$GAME" --data-dir "$DIR" --autoplay --headless --minutes 100000 --speed "$SPEED" --seed "$i" > "$DIR/run.txt" 2>&1 &
  pid=$!
  # 0.05 to 3 s: from the boot and its claim into steady play.
  sleep "$(python3 -c 'import random; print(round(random.uniform(0.05, 3.0), 3))')"
  if ! kill -0 "$pid" 2>/dev/null; then early=$((early + 1)); fi
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if ! now=$(python3 scripts/save_check.py "$DIR"); then
    unreadable=$((unreadable + 1)); echo "kill $i: unreadable save: $now"
    cp -r "$DIR" "$DIR.unreadable-$i"; continue
  fi
  if [ "$now" -lt "$before" ]; then
    lost=$((lost + 1)); echo "kill $i: money went from $before to $now"
    cp -r "$DIR" "$DIR.lost-$i"
  fi
  before=$now
  if (( i % CHECK_EVERY == 0 || i == KILLS )); then
    game_checks=$((game_checks + 1))
    check=$(mktemp -d -t hoofhaven-killcheck-XXXXXX)
    cp -r "$DIR/." "$check/"
    out=$(dotnet "$GAME" --data-dir "$check" --autoplay --headless --minutes 0.1 --seed 1 2>&1); rc=$?
    if [ $rc -ne 0 ] || ! grep -q "money conserved" <<< "$out" || grep -q "\[Save\] Error" <<< "$out"; then
      game_failed=$((game_failed + 1)); echo "kill $i: the game did not load the save cleanly (exit $rc)"; grep -E "error|Save|autoplay" <<< "$out" | tail -3
    fi
    rm -rf "$check"
    echo "after $i kills: $unreadable unreadable, $lost with money in neither place, money held $now"
  fi
done
echo "RESULT kills=$KILLS unreadable=$unreadable money_lost=$lost game_loads=$game_checks game_load_failures=$game_failed exited_before_kill=$early"
[ $unreadable -eq 0 ] && [ $lost -eq 0 ] && [ $game_failed -eq 0 ]
