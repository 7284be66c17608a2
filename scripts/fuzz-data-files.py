#!/usr/bin/env python3
"""Fuzzes every file the game reads from its data folder and counts what goes wrong.

The files: mySave.save, mySave.save.bak, preferences.json, remote-config.json (the tuning values).
Each case copies a played data folder, damages one file (bytes flipped, cut short, garbage, huge or
odd numbers, a lone surrogate escape, a section removed, the save pointed at another folder, the file
replaced by a symlink to a file outside the folder), then runs the headless game on it for a short
while. Counted:
  crash   - non-zero exit with an unhandled exception, or the run stopped on an error it caught
  hang    - no exit within the timeout
  outside - a write outside the folder's regular files: a sentinel file or folder outside changed
  money   - the run's own money check failed (exit 1, "MONEY NOT CONSERVED")
Not part of CI.  Usage: scripts/fuzz-data-files.py [--cases 400] [--jobs 8] [--timeout 30]
"""
import argparse, concurrent.futures as cf, hashlib, json, os, random, re, shutil, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "host", "bin", "Release", "net10.0", "Hoofhaven.dll")
FILES = ["mySave.save", "mySave.save.bak", "preferences.json", "remote-config.json"]
REMOTE = {"RvHorseCd": 180, "RideRvTimer": 300, "RvMoneyCd": 60, "MoneyRVAmt": 3000, "InterEvery": 45,
          "ForcedInter": 600, "FirstInter": 2, "WorkerUnlock": 13, "HorseLvlInc": 4, "RevenueBonus": 0.0,
          "WorkerPrices": 0, "WorkerSpeed": 1.25, "Ranch2Unlock": 10, "Ranch3Unlock": 10, "IncomeScale": 24,
          "IncomeMax": 5000, "BreedTimeMul": 1.0}
HUGE = [b"2147483647", b"2147483648", b"-2147483649", b"9223372036854775808", b"1e400", b"-1e308", b"NaN",
        b"0.0000000001", b"-0", b"99999999999999999999999999", b"1,25", b"0x10"]
MUTATIONS = ["flip", "truncate", "garbage", "huge", "surrogate", "empty", "drop-section", "relocate", "link", "deep"]


def run(cmd, timeout):
    try:
        p = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, timeout=timeout)
        return p.returncode, p.stdout.decode("utf-8", "replace")
    except subprocess.TimeoutExpired as e:
        return None, (e.stdout or b"").decode("utf-8", "replace")


def digest(path):
    if os.path.isdir(path):
        return tuple(sorted(os.listdir(path)))
    with open(path, "rb") as f:
        return hashlib.sha256(f.read()).hexdigest()


def mutate(rng, data, kind, outside):
    if kind == "flip":
        b = bytearray(data)
        for _ in range(rng.randint(1, 12)):
            if b: b[rng.randrange(len(b))] = rng.randrange(256)
        return bytes(b)
    if kind == "truncate":
        return data[: rng.randrange(max(1, len(data)))]
    if kind == "garbage":
        return bytes(rng.randrange(256) for _ in range(rng.randint(1, 4096)))
    if kind == "huge":
        nums = [m.span() for m in re.finditer(rb"-?\d+(\.\d+)?", data)]
        if not nums: return data + b"1e400"
        b = data
        for s, e in sorted(rng.sample(nums, min(len(nums), rng.randint(1, 6))), reverse=True):
            b = b[:s] + rng.choice(HUGE) + b[e:]
        return b
    if kind == "surrogate":
        strings = [m.span() for m in re.finditer(rb'"[^"\\]{1,40}"', data)]
        if not strings: return b'{"x":"\\ud800"}'
        s, e = rng.choice(strings)
        return data[:s + 1] + b"\\ud800" + data[s + 1:]
    if kind == "empty":
        return b""
    if kind == "deep":
        n = rng.choice([64, 1000, 100000])
        return b"[" * n + b"]" * n
    try:
        obj = json.loads(data)
    except ValueError:
        return data[::-1]
    if kind == "drop-section" and isinstance(obj, dict) and obj:
        del obj[rng.choice(list(obj))]
    elif kind == "relocate" and isinstance(obj, dict) and "saveConfig" in obj:
        obj["saveConfig"]["directory"] = outside
        obj["saveConfig"]["directoryMode"] = rng.choice([0, 1, 2, 3])
    return json.dumps(obj).encode()


KEPT = tempfile.mkdtemp(prefix="hoofhaven-fuzz-kept-")


def one_case(i, seed_dir, timeout, seed):
    rng = random.Random(seed * 100003 + i)
    work = tempfile.mkdtemp(prefix="hoofhaven-fuzz-")
    data = os.path.join(work, "data")
    shutil.copytree(seed_dir, data)
    outside_dir = os.path.join(work, "outside")
    os.makedirs(outside_dir)
    sentinel = os.path.join(work, "sentinel.txt")
    with open(sentinel, "wb") as f: f.write(b"not the game's\n")
    target, kind = rng.choice(FILES), rng.choice(MUTATIONS)
    path = os.path.join(data, target)
    original = open(path, "rb").read()
    if kind == "link":
        # The file, or a file the game writes beside it, becomes a link to a file outside.
        link = rng.choice([target, "mySave.save.tmp", "preferences.json.tmp", "hoofhaven.log", "analytics.jsonl", "hoofhaven.log.old"])
        lp = os.path.join(data, link)
        # Linked in its own place, the file reads as it was; the game must still not write through the link.
        if link == target: shutil.copyfile(path, sentinel)
        if os.path.lexists(lp): os.remove(lp)
        os.symlink(sentinel, lp)
        target = link
    else:
        with open(path, "wb") as f: f.write(mutate(rng, original, kind, outside_dir))
    before = (digest(sentinel), digest(outside_dir))
    rc, out = run(["dotnet", GAME, "--data-dir", data, "--autoplay", "--headless", "--minutes", "0.3", "--seed", "1"], timeout)
    after = (digest(sentinel), digest(outside_dir))
    result = {"case": i, "file": target, "mutation": kind, "rc": rc}
    if rc is None: result["verdict"] = "hang"
    elif "Unhandled exception" in out or "the run stopped on an error" in out: result["verdict"] = "crash"
    elif before != after: result["verdict"] = "outside"
    elif rc != 0 and "MONEY NOT CONSERVED" in out: result["verdict"] = "money"
    elif rc != 0: result["verdict"] = "exit%d" % rc
    else: result["verdict"] = "ok"
    if result["verdict"] != "ok":
        result["tail"] = [l for l in out.splitlines() if "rror" in l or "xception" in l or "autoplay" in l][-3:]
        result["kept"] = os.path.join(KEPT, "case-%d" % i)
        shutil.copytree(work, result["kept"], symlinks=True)
    shutil.rmtree(work, ignore_errors=True)
    return result


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--cases", type=int, default=400)
    ap.add_argument("--jobs", type=int, default=8)
    ap.add_argument("--timeout", type=float, default=30)
    ap.add_argument("--seed", type=int, default=1)
    a = ap.parse_args()
    if not os.path.exists(GAME): sys.exit("build first: dotnet build Hoofhaven.sln -c Release")
    seed_dir = tempfile.mkdtemp(prefix="hoofhaven-fuzz-seed-")
    # A played folder: a save and its .bak, preferences, and a tuning file with every key.
    rc, out = run(["dotnet", GAME, "--data-dir", seed_dir, "--autoplay", "--headless", "--minutes", "10", "--seed", "1"], 120)
    if rc != 0: sys.exit("the seed run failed:\n" + out[-2000:])
    with open(os.path.join(seed_dir, "remote-config.json"), "w") as f: json.dump(REMOTE, f)
    for extra in ("hoofhaven.log", "hoofhaven.log.old", "analytics.jsonl"):
        p = os.path.join(seed_dir, extra)
        if os.path.exists(p): os.remove(p)
    missing = [f for f in FILES if not os.path.exists(os.path.join(seed_dir, f))]
    if missing: sys.exit("the seed folder lacks " + ", ".join(missing))
    counts, by = {}, {}
    with cf.ThreadPoolExecutor(a.jobs) as pool:
        for r in pool.map(lambda i: one_case(i, seed_dir, a.timeout, a.seed), range(a.cases)):
            counts[r["verdict"]] = counts.get(r["verdict"], 0) + 1
            by.setdefault((r["file"], r["mutation"]), 0)
            by[(r["file"], r["mutation"])] += 1
            if r["verdict"] != "ok": print(json.dumps(r), flush=True)
    shutil.rmtree(seed_dir, ignore_errors=True)
    print("RESULT cases=%d crashes=%d hangs=%d writes_outside=%d money_checks_failed=%d other_exits=%d ok=%d" % (
        a.cases, counts.get("crash", 0), counts.get("hang", 0), counts.get("outside", 0), counts.get("money", 0),
        sum(v for k, v in counts.items() if k.startswith("exit")), counts.get("ok", 0)))
    files = {}
    for (f, m), n in by.items(): files[f] = files.get(f, 0) + n
    print("cases that went wrong are kept in " + KEPT)
    print("per file: " + ", ".join("%s %d" % kv for kv in sorted(files.items())))
    sys.exit(0 if counts.get("crash", 0) + counts.get("hang", 0) + counts.get("outside", 0) == 0 else 1)


if __name__ == "__main__":
    main()
