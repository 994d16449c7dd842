#!/usr/bin/env bash
# Draws the heavy test ground (900 worked patches, 4,500 small meshes, the tractor on autopilot)
# and the bare Raylib program (4,500 boxes in one instanced call) in the same 1280 x 720 window
# size under one virtual display, then prints both medians and their ratio.
# Usage: bench/sandbox-vs-bare.sh [FRAMES]   (needs xvfb-run; builds Release first)
set -euo pipefail
frames="${1:-600}"
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build -c Release -v q -nologo src/Grainwick/Grainwick.csproj >/dev/null
dotnet build -c Release -v q -nologo bench/RaylibInstancing/RaylibInstancing.csproj >/dev/null
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

# Both programs in one script, so that they share one display.
cat >"$out/both.sh" <<SCRIPT
"$root/src/Grainwick/bin/Release/net10.0/Grainwick" --bench --scene SandboxHeavy --frames "$frames" --data-dir "$out/data" >"$out/sandbox.txt" 2>"$out/sandbox.err"
"$root/bench/RaylibInstancing/bin/Release/net10.0/RaylibInstancing" --frames "$frames" --count 4500 >"$out/bare.txt" 2>"$out/bare.err"
SCRIPT

if [ -n "${DISPLAY:-}" ]; then
  bash "$out/both.sh"
else
  xvfb-run -a -s "-screen 0 1280x720x24" bash "$out/both.sh"
fi

echo "== SandboxHeavy (grainwick --bench) =="
grep -v '^\s*$' "$out/sandbox.txt" | grep -E 'frames|draw calls|p95|median' || { cat "$out/sandbox.err"; exit 1; }
echo "== bare Raylib, 4,500 instanced boxes =="
cat "$out/bare.txt"
sandbox="$(grep '^median_frame_ms:' "$out/sandbox.txt" | tail -1 | awk '{print $2}')"
bare="$(grep '^median_frame_ms:' "$out/bare.txt" | tail -1 | awk '{print $2}')"
awk -v s="$sandbox" -v b="$bare" 'BEGIN {
  printf "sandbox_median_ms: %.3f (%.0f fps)\nbare_median_ms: %.3f (%.0f fps)\nratio: %.2f (target <= 1.5; sandbox target >= 60 fps)\n", s, 1000 / s, b, 1000 / b, s / b }'
