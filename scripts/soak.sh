#!/usr/bin/env bash
# A long headless session, printing the game's resident memory (RSS) once play has started, every
# SAMPLE seconds, and just before it ends, with the data folder's sizes at the end. Memory should
# stay flat after the first minutes; analytics.jsonl stays under its limit (old files kept beside it).
#   scripts/soak.sh [MINUTES=30] [SPEED=0]
# SPEED 0 plays as fast as the machine can (many simulated hours quickly); SPEED 1 is real time,
# so MINUTES=30 SPEED=1 is a 30-minute soak by the clock. Not part of CI.
set -uo pipefail
cd "$(dirname "$0")/.."
MINUTES=${1:-30}
SPEED=${2:-0}
SAMPLE=${SAMPLE:-5}
GAME=host/bin/Release/net10.0/Hoofhaven.dll
[ -f "$GAME" ] || { echo "build first: dotnet build Hoofhaven.sln -c Release"; exit 2; }
DIR=$(mktemp -d -t hoofhaven-soak-XXXXXX)
OUT="$DIR/out.txt"
args=(--data-dir "$DIR" --autoplay --headless --minutes "$MINUTES" --seed 1)
[ "$SPEED" != "0" ] && args+=(--speed "$SPEED")
dotnet "$GAME" "${args[@]}" > "$OUT" 2>&1 &
pid=$!
rss() { awk '/^VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null; }
start_rss=""; last_rss=""; peak=0; t0=$SECONDS; next=0
while kill -0 "$pid" 2>/dev/null; do
  r=$(rss); [ -n "$r" ] || break
  last_rss=$r; [ "$r" -gt "$peak" ] && peak=$r
  minute=$(grep -c "^autoplay .* min:" "$OUT")
  if [ -z "$start_rss" ] && [ "$minute" -ge 1 ]; then
    start_rss=$r; echo "start: RSS $((r / 1024)) MB after the first simulated minute"
  fi
  if [ -n "$start_rss" ] && [ $((SECONDS - t0)) -ge $next ]; then
    echo "$((SECONDS - t0)) s, simulated minute $minute: RSS $((r / 1024)) MB"; next=$((next + SAMPLE))
  fi
  sleep 0.2
done
wait "$pid"; rc=$?
echo "end: RSS $((last_rss / 1024)) MB (start $((${start_rss:-0} / 1024)) MB, peak $((peak / 1024)) MB), exit $rc, $((SECONDS - t0)) s"
tail -1 "$OUT"
ls -l "$DIR" | awk 'NR > 1 {print "  " $5 " bytes  " $9}'
echo "RESULT minutes=$MINUTES speed=$SPEED rss_start_mb=$((${start_rss:-0} / 1024)) rss_end_mb=$((last_rss / 1024)) rss_peak_mb=$((peak / 1024)) exit=$rc folder=$DIR"
