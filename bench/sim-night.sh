#!/usr/bin/env bash
# Publishes the Sim as a native executable and times whole won runs of a level with its autopilot.
# usage: bench/sim-night.sh [RUNS] [SEED]   (defaults: 5 runs, seed 2; the attic's night with the survive autopilot)
#        SCENE=4 AUTOPILOT=facility RUN_SECONDS=245 bench/sim-night.sh 5 1   (the facility, won through its portal)
# Prints wallMs and allocatedBytesPerFrame per run and fails if a run does not win its level.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
seed=${2:-2}
scene=${SCENE:-3}
autopilot=${AUTOPILOT:-survive}
seconds=${RUN_SECONDS:-430}
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
dotnet publish src/NightShift.Sim -c Release -r "$rid" -o bench/bin/sim >/dev/null
for i in $(seq "$runs"); do
  bench/bin/sim/NightShift.Sim --scene "$scene" --autopilot "$autopilot" --seconds "$seconds" --seed "$seed" | python3 -c '
import json, sys
scene, seconds = int(sys.argv[1]), float(sys.argv[2])
r = json.load(sys.stdin)
p = r["prefs"]
won = p.get("Level%dCompleted" % scene) == 1 and p.get("Level%dUnlocked" % (scene + 1)) == 1
print("wallMs=%s (%.0fx real time) loadMs=%s allocatedBytesPerFrame=%s won=%s"
      % (r["wallMs"], seconds * 1000 / r["wallMs"], r["loadMs"], r["allocatedBytesPerFrame"], won))
sys.exit(0 if won else 1)' "$scene" "$seconds"
done
