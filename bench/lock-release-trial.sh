#!/bin/bash
# Coins earned while another program holds prefs.db: a folder holding 550 coins (a career:1 run), then career:2 at
# --pace 10 with prefs.db held in an exclusive transaction from before the start, released after each given time.
# Every line should read file=1200 coins=1200 saved=true rc=0 while the lock goes before the run ends.
# usage: bench/lock-release-trial.sh [SECONDS...]   (after dotnet build Busway.sln -c Release)
root=$(cd "$(dirname "$0")/.." && pwd)
dll=$root/src/Busway.Desktop/bin/Release/net10.0/Busway.dll
[ $# -gt 0 ] || set -- 3 5 8 10.5
base=$(mktemp -d)
trap 'rm -rf "$base"' EXIT
dotnet "$dll" --data-dir "$base" --autoplay career:1 --headless >/dev/null 2>&1
for t in "$@"; do
  d=$(mktemp -d); cp "$base/prefs.db" "$d/"
  python3 -c "import sqlite3,time,sys; c=sqlite3.connect(sys.argv[1], isolation_level=None); c.execute('BEGIN EXCLUSIVE'); time.sleep(float(sys.argv[2])); c.execute('COMMIT')" "$d/prefs.db" "$t" &
  holder=$!
  sleep 0.2
  dotnet "$dll" --data-dir "$d" --autoplay career:2 --headless --pace 10 >"$d/out" 2>/dev/null
  rc=$?
  json=$(grep '^{' "$d/out")
  wait $holder
  file=$(python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute(\"SELECT value FROM prefs WHERE key='Coins'\").fetchone()[0])" "$d/prefs.db")
  coins=$(echo "$json" | sed -n 's/.*"coins":\([0-9]*\).*/\1/p'); saved=$(echo "$json" | sed -n 's/.*"saved":\([a-z]*\).*/\1/p')
  echo "released after $t s: file=$file coins=$coins saved=$saved rc=$rc"
  rm -rf "$d"
done
