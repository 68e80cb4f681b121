#!/usr/bin/env bash
# Publishes the Sim as a native executable and times whole nights with the survive autopilot.
# usage: bench/sim-night.sh [RUNS] [SEED]   (defaults: 5 runs, seed 2)
# Prints wallMs and allocatedBytesPerFrame per run and fails if a night is not won.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
seed=${2:-2}
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
dotnet publish src/NightShift.Sim -c Release -r "$rid" -o bench/bin/sim >/dev/null
for i in $(seq "$runs"); do
  bench/bin/sim/NightShift.Sim --scene 3 --autopilot survive --seconds 430 --seed "$seed" | python3 -c '
import json, sys
r = json.load(sys.stdin)
p = r["prefs"]
won = p.get("Level3Completed") == 1 and p.get("Level4Unlocked") == 1
print("wallMs=%s (%.0fx real time) loadMs=%s allocatedBytesPerFrame=%s won=%s"
      % (r["wallMs"], 430000 / r["wallMs"], r["loadMs"], r["allocatedBytesPerFrame"], won))
sys.exit(0 if won else 1)'
done
