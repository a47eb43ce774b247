#!/usr/bin/env python3
"""CPU of the windowed game at --target-fps 60, two builds paired and interleaved (a, b, a, b …)
so a machine that drifts in load slows both alike. For each run: user+system seconds from
/proc/PID/stat between 5 s and 25 s of wall time (steady bot play, start-up left out), as a
share of one core. Usage: bench/cpu-at-60.py DLL_A DLL_B [ROUNDS]  (under xvfb-run when no display)."""
import os, subprocess, sys, tempfile, time

def cpu(dll):
    data = tempfile.mkdtemp(prefix="tambrix-cpu-")
    p = subprocess.Popen(["dotnet", dll, "--data-dir", data, "--bot", "--seed", "1", "--no-audio",
                          "--no-intro", "--target-fps", "60", "--server", "none"],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    def ticks():
        with open(f"/proc/{p.pid}/stat") as f:
            fields = f.read().rsplit(")", 1)[1].split()
        return int(fields[11]) + int(fields[12])
    time.sleep(5); a = ticks(); t0 = time.monotonic()
    time.sleep(20); b = ticks(); t1 = time.monotonic()
    p.terminate(); p.wait()
    return (b - a) / os.sysconf("SC_CLK_TCK") / (t1 - t0)

a, b = sys.argv[1], sys.argv[2]
rounds = int(sys.argv[3]) if len(sys.argv) > 3 else 3
pairs = []
for r in range(rounds):
    x, y = cpu(a), cpu(b)
    pairs.append((x, y))
    print(f"round {r + 1}: A {x:.3f} core, B {y:.3f} core, B/A {y / x:.2f}", flush=True)
ratios = sorted(y / x for x, y in pairs)
print(f"median B/A {ratios[len(ratios) // 2]:.2f}")
