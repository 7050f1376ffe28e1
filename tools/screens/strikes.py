#!/usr/bin/env python3
"""Finds the strike times of a scripted run: runs the game again and again with --seed 11 and adds
one strike DELAY seconds after the next attack signal the log names, until WINS strikes are
scripted, then prints the whole script. A comma list of delays gives each strike its own (the last
one repeats). Taps alternate over --pos (say "540,1500;540,420" for player 1, then player 2).

Usage: strikes.py BASE_SCRIPT DELAYS WINS [--pos "x,y;x,y"] [--tail SECONDS] [--dll GAME_DLL]
(SCREENS_DISPLAY picks the Xvfb display number, else xvfb-run takes a free one.)
"""
import argparse, os, re, shutil, subprocess, sys, tempfile

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
ap = argparse.ArgumentParser()
ap.add_argument("base"); ap.add_argument("delays"); ap.add_argument("wins", type=int)
ap.add_argument("--pos", default="540,1500"); ap.add_argument("--tail", type=float, default=20)
ap.add_argument("--first", type=float, default=20, help="seconds to the first signal, at most")
ap.add_argument("--dll", default=os.path.join(root, "src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll"))
a = ap.parse_args()
positions = [p.replace(",", " ") for p in a.pos.split(";")]
delays = [float(d) for d in a.delays.split(",")]
base = open(a.base).read()
work = tempfile.mkdtemp(prefix="strikes-")
taps = []

def script():
    return base + "".join(f"{t:.3f} tap {positions[i % len(positions)]}\n" for i, t in enumerate(taps))

while len(taps) < a.wins:
    path = os.path.join(work, "script.txt")
    open(path, "w").write(script())
    data = os.path.join(work, "data"); shutil.rmtree(data, ignore_errors=True); os.makedirs(data)
    quit = (taps[-1] if taps else a.first) + a.tail
    display = ["-n", os.environ["SCREENS_DISPLAY"]] if os.environ.get("SCREENS_DISPLAY") else ["-a"]
    subprocess.run(["timeout", "600", "xvfb-run", *display, "-s", "-screen 0 1280x1024x24", "dotnet", a.dll, "--data-dir", data,
                    "--seed", "11", "--autoplay", path, "--quit-after", str(quit)], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    signals = [float(s) for s in re.findall(r"attack signal at ([0-9.]+) s", open(os.path.join(data, "tavrik.log")).read())]
    print(f"{len(taps)} strikes: signals at {signals}", file=sys.stderr, flush=True)
    if len(signals) <= len(taps):
        sys.exit(f"no signal after strike {len(taps)}: the run ended or needs a longer --tail")
    taps.append(signals[len(taps)] + delays[min(len(taps), len(delays) - 1)])
shutil.rmtree(work, ignore_errors=True)
sys.stdout.write(script())
