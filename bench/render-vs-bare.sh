#!/usr/bin/env bash
# Draws, in one 1280 x 720 virtual display, each of these beside the bare Raylib program at the same
# number of instances (the game's own "draw_stats: ... instances=N"), ROUNDS rounds each, and prints
# the medians and their ratios:
#   - the test ground at about 900, 4,500 and 22,500 meshes (Sandbox, SandboxHeavy, and the heavy
#     ground with four more worked fields beside it, made here for the run);
#   - the heaviest gameplay level with its whole field worked (GamePlayShotWorked, level 39 by default);
#   - the heaviest designed level as it opens (GamePlay, its objective showing) and in play
#     (GamePlayShotPlay), level 3 by default.
# Then the time from start to the first frame saved as a screenshot, and the peak memory of the
# windowed test ground, each against the bare program.
# Usage: bench/render-vs-bare.sh [FRAMES] [ROUNDS]    (needs xvfb-run unless DISPLAY is set)
#        SCAN_LEVELS=1 bench/render-vs-bare.sh        (only lists the designed levels by instances drawn)
# BARE_RAYLIB names the bare program's project folder; by default the script looks for
# shared/bench/bare-raylib one and two folders above the repository. WORKED_LEVEL and HEAVY_LEVEL
# choose the gameplay levels.
set -euo pipefail
frames="${1:-400}"
rounds="${2:-3}"
worked="${WORKED_LEVEL:-39}"
heavy="${HEAVY_LEVEL:-3}"
root="$(cd "$(dirname "$0")/.." && pwd)"
bare_src="${BARE_RAYLIB:-}"
if [ -z "$bare_src" ]; then
  for d in "$root/../shared/bench/bare-raylib" "$root/../../shared/bench/bare-raylib"; do
    if [ -f "$d/Program.cs" ]; then bare_src="$d"; break; fi
  done
fi
if [ -z "$bare_src" ] || [ ! -f "$bare_src/Program.cs" ]; then
  echo "render-vs-bare: set BARE_RAYLIB to the bare program's project folder." >&2
  exit 2
fi

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
cd "$root"
# Published ahead of time (ReadyToRun), as the game ships: start-up does not wait for the JIT.
dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -v q -nologo -o "$out/app" src/Grainwick/Grainwick.csproj >/dev/null
# The bare program is built from a copy, so that its folder is left as it was.
mkdir -p "$out/bare-src"
cp "$bare_src"/*.cs "$bare_src"/*.csproj "$out/bare-src/"
dotnet build -c Release -v q -nologo -o "$out/bare" "$out/bare-src" >/dev/null

# About 22,500 meshes: the heavy ground and four more worked fields of 900 patches around it.
cat >"$out/app/assets/scenes/SandboxHuge.scene.json" <<'JSON'
{
  "version": 1,
  "base": "SandboxHeavy",
  "objects": [
    {
      "repeat": { "list": [[-42, 0.02, 12], [30, 0.02, 12], [-42, 0.02, 48], [30, 0.02, 48]] },
      "name": "MoreField{i}",
      "template": {
        "name": "MoreField",
        "position": "{value}",
        "children": [
          { "repeat": { "grid": [30, 30], "spacing": [1.2, 1.2] }, "name": "Patch{i}", "template": { "prefab": "testground/Patch", "position": [0.6, 0, 0.6] } }
        ]
      }
    }
  ],
  "set": {
    "/MoreField*/Patch*": { "components": { "GroundPatch": { "ploughed": true } } },
    "/MoreField*/Patch*/Furrow*": { "active": true }
  }
}
JSON

game="$out/app/Grainwick"
bare="$out/bare/bare-raylib"

if [ -n "${SCAN_LEVELS:-}" ]; then
  cat >"$out/scan.sh" <<SCRIPT
for n in \$(seq 1 75); do
  "$game" --bench --scene GamePlay --level \$n --frames 120 --data-dir "$out/data" 2>/dev/null | grep '^draw_stats:' | sed "s/^/level \$n /"
done
SCRIPT
  if [ -n "${DISPLAY:-}" ]; then bash "$out/scan.sh" >"$out/scan.txt"; else xvfb-run -a -s "-screen 0 1280x720x24" bash "$out/scan.sh" >"$out/scan.txt"; fi
  echo "designed levels with the most instances drawn (GamePlay --level N, as each opens):"
  sed 's/.*level \([0-9]*\) .*instances=\([0-9]*\).*/\2 \1/' "$out/scan.txt" | sort -rn | head -8 | awk '{ printf "  level %2d: %d instances\n", $2, $1 }'
  exit 0
fi

# name|arguments, one case a line.
cases="Sandbox|--scene Sandbox
SandboxHeavy|--scene SandboxHeavy
SandboxHuge|--scene SandboxHuge
Worked$worked|--scene GamePlayShotWorked --level $worked
Opens$heavy|--scene GamePlay --level $heavy
Plays$heavy|--scene GamePlayShotPlay --level $heavy"
echo "$cases" >"$out/cases.txt"
cat >"$out/rounds.sh" <<SCRIPT
set -e
for round in \$(seq 1 $rounds); do
  while IFS='|' read -r name args; do
    /usr/bin/time -f "%e %M" -o "$out/\$name.\$round.time" "$game" --bench \$args --frames $frames --data-dir "$out/data" </dev/null >"$out/\$name.\$round.txt" 2>"$out/\$name.\$round.err"
    n=\$(grep '^draw_stats:' "$out/\$name.\$round.txt" | sed 's/.*instances=\([0-9]*\).*/\1/')
    /usr/bin/time -f "%e %M" -o "$out/bare-\$name.\$round.time" "$bare" "\$n" $frames </dev/null >"$out/bare-\$name.\$round.txt" 2>/dev/null
  done <"$out/cases.txt"
  /usr/bin/time -f "%e %M" -o "$out/first.\$round.time" "$game" --scene Sandbox --screenshot "$out/first.png" --frames 1 --data-dir "$out/data" >/dev/null 2>&1
  (cd "$out" && BARE_SHOT="$out/bare-first.png" /usr/bin/time -f "%e %M" -o "$out/bare-first.\$round.time" "$bare" 900 11 >/dev/null 2>&1)
done
SCRIPT
echo "load before: $(uptime)"
if [ -n "${DISPLAY:-}" ]; then
  bash "$out/rounds.sh"
else
  xvfb-run -a -s "-screen 0 1280x720x24" bash "$out/rounds.sh"
fi

median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
field() { grep "^$2" "$1" | tail -1 | awk '{ print $2 }'; }
printf "%-13s %9s %10s %10s %7s %8s %8s %14s\n" case instances game_ms bare_ms ratio target game_fps alloc_B/frame
names=$(cut -d'|' -f1 "$out/cases.txt")
for name in $names; do
  g=$(for r in $(seq 1 "$rounds"); do field "$out/$name.$r.txt" median_frame_ms; done | median)
  b=$(for r in $(seq 1 "$rounds"); do field "$out/bare-$name.$r.txt" median_frame_ms; done | median)
  n=$(grep '^draw_stats:' "$out/$name.1.txt" | sed 's/.*instances=\([0-9]*\).*/\1/')
  a=$(for r in $(seq 1 "$rounds"); do field "$out/$name.$r.txt" alloc_bytes_per_frame; done | median)
  case $name in Sandbox) t="1.50" ;; SandboxHeavy) t="1.15" ;; SandboxHuge) t="-" ;; *) t="1.30" ;; esac
  awk -v s="$name" -v n="$n" -v g="$g" -v b="$b" -v t="$t" -v a="$a" 'BEGIN { printf "%-13s %9d %10.3f %10.3f %7.2f %8s %8.0f %14d\n", s, n, g, b, g / b, t, 1000 / g, a }'
done
echo "(gameplay rows: target also >= 60 game_fps)"
for name in $names; do
  echo "== $name, last round =="
  grep -E '^median_(frame|draw)_split' "$out/$name.$rounds.txt"
done
fg=$(for r in $(seq 1 "$rounds"); do awk '{ print $1 }' "$out/first.$r.time"; done | median)
fb=$(for r in $(seq 1 "$rounds"); do awk '{ print $1 }' "$out/bare-first.$r.time"; done | median)
mg=$(for r in $(seq 1 "$rounds"); do awk '{ print $2 }' "$out/Sandbox.$r.time"; done | median)
mb=$(for r in $(seq 1 "$rounds"); do awk '{ print $2 }' "$out/bare-Sandbox.$r.time"; done | median)
awk -v g="$fg" -v b="$fb" 'BEGIN { printf "first_frame_s: game %.2f bare %.2f ratio %.2f (targets <= 0.5 s and <= 2.5)\n", g, b, g / b }'
awk -v g="$mg" -v b="$mb" 'BEGIN { printf "peak_rss_mb: game %.0f bare %.0f ratio %.2f (target <= 1.2)\n", g / 1024, b / 1024, g / b }'
echo "load after: $(uptime)"
