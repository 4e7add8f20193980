#!/usr/bin/env python3
"""Soak and fault harness for the saved progress: rerun it after any change to saving.

Runs the built game (Release) as separate processes and prints one line per part:
  kill   N kill -9 trials at random moments of a bot run; after each, prefs.json and its backup
         must parse, the next launch must load the main file with no error, and the main file
         must hold no progress older than the backup.
  table  the bad-file table: each damaged, hostile or blocked save with its expected outcome.
  soak   K game hours headless, sampling the resident memory once a second.

  python3 tools/fault-harness.py [--kills N] [--soak-hours K] [--parts kill,table,soak] [--seed S] [--game PATH]

Build first: dotnet build Gorge.slnx -c Release. Needs Linux (kill -9, /proc). Exits 1 when any
check failed, and lists the failures above the summary lines.
"""

import argparse
import json
import os
import random
import shutil
import signal
import stat
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Gorge", "bin", "Release", "net10.0", "Gorge")
FRAMES_PER_GAME_HOUR = 60 * 60 * 60
PREFS = "prefs.json"

failures = []


def fail(part, what):
    failures.append(f"{part}: {what}")


def run_game(data_dir, *args, timeout=600):
    """Runs the game headless to the end; returns (exit code, the run's log text)."""
    cmd = [GAME, "--data-dir", data_dir, "--headless", *args]
    proc = subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=timeout)
    return proc.returncode, read_log(data_dir)


def read_log(data_dir):
    try:
        with open(os.path.join(data_dir, "gorge.log"), encoding="utf-8", errors="replace") as f:
            return f.read()
    except FileNotFoundError:
        return ""


def error_lines(log):
    return [line for line in log.splitlines() if "[error]" in line]


def parse_prefs(path):
    """The values of a saved-progress file, None when it is absent; raises ValueError when unsound."""
    if not os.path.exists(path):
        return None
    with open(path, "rb") as f:
        data = json.loads(f.read().decode("utf-8-sig"))
    if not isinstance(data, dict) or data.get("format") != "gorge-prefs" or data.get("version") != 1:
        raise ValueError("not a gorge-prefs file of version 1")
    values = data.get("values")
    if not isinstance(values, dict):
        raise ValueError("no values object")
    for key, value in values.items():
        if not isinstance(value, int) or isinstance(value, bool) or not -2**31 <= value < 2**31:
            raise ValueError(f"value of {key!r} is not a 32-bit whole number")
    return values


def progress(values):
    """Orders saves of one run: the level, then the experience."""
    return (values.get("Levle", 1), values.get("Exp", 0))


# ---------------------------------------------------------------- kill trials

def kill_trials(count, rng):
    data_dir = tempfile.mkdtemp(prefix="gorge-kill-")
    killed = sound = loaded = 0
    try:
        for trial in range(count):
            seed = rng.randrange(1, 1_000_000)
            proc = subprocess.Popen(
                [GAME, "--data-dir", data_dir, "--headless", "--frames", "2000000", "--bot", "--seed", str(seed)],
                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(rng.uniform(0.2, 3.0))
            if proc.poll() is None:
                os.kill(proc.pid, signal.SIGKILL)
                killed += 1
            proc.wait()

            main_path = os.path.join(data_dir, PREFS)
            try:
                main = parse_prefs(main_path)
                backup = parse_prefs(main_path + ".bak")
            except (ValueError, UnicodeDecodeError) as e:
                fail("kill", f"trial {trial} (seed {seed}): a save does not parse: {e}")
                continue
            sound += 1

            # A backup newer than the main file would mean a save went back in time. A death wipes
            # the store, so a lower level is only sound after a save that recorded the death.
            if main is not None and backup is not None and progress(main) < progress(backup) \
                    and backup.get("blood", 100) > 0 and len(main) >= len(backup):
                fail("kill", f"trial {trial}: main {progress(main)} is older than the backup {progress(backup)}")

            code, log = run_game(data_dir, "--frames", "1", "--seed", "1")
            from_file = main is None or "keys, from File)" in log
            if code != 0 or error_lines(log) or not from_file:
                fail("kill", f"trial {trial}: the next launch exited {code}, from main file {from_file}: {error_lines(log)[:2]}")
                continue
            loaded += 1
    finally:
        shutil.rmtree(data_dir, ignore_errors=True)

    corrupt = count - sound
    print(f"kill: {count} trials, {killed} killed mid-run, {sound} left sound saves, "
          f"{loaded} relaunched cleanly from the main file, {corrupt} corrupt")


# ---------------------------------------------------------------- bad-file table

def write(path, content):
    with open(path, "wb") as f:
        f.write(content if isinstance(content, bytes) else content.encode("utf-8"))


def good(values):
    return json.dumps({"format": "gorge-prefs", "version": 1, "values": values})


def case_file(content):
    return lambda d: write(os.path.join(d, PREFS), content)


def case_folder(suffix):
    def setup(d):
        write(os.path.join(d, PREFS), good({"Levle": 3, "MaxExp": 320, "blood": 90}))
        os.mkdir(os.path.join(d, PREFS + suffix))
    return setup


def case_main_folder(d):
    os.mkdir(os.path.join(d, PREFS))


def case_read_only(d):
    path = os.path.join(d, PREFS)
    write(path, good({"Levle": 3, "MaxExp": 320, "blood": 90}))
    os.chmod(path, stat.S_IRUSR | stat.S_IRGRP | stat.S_IROTH)


def case_backup_only(d):
    write(os.path.join(d, PREFS), "{\"format\":\"gorge-prefs\",\"vers")
    write(os.path.join(d, PREFS + ".bak"), good({"Levle": 4, "MaxExp": 640, "blood": 90}))


HOSTILE = good({"Bigger": 2147483647, "Shield": 99, "Levle": -5, "MaxExp": 0, "Exp": -1, "blood": 100})

# name, setup, expected exit code, text the log must hold, check of the folder afterwards
TABLE = [
    ("truncated", case_file(good({"Levle": 3, "Exp": 40})[:30]), 0, "cannot be read", "corrupt"),
    ("empty", case_file(""), 0, "the file is empty", "corrupt"),
    ("garbage", case_file(b"\x00\x01\xffPK\x03\x04 not json"), 0, "not valid JSON", "corrupt"),
    ("wrong shape", case_file("[1, 2, 3]"), 0, "not an object", "corrupt"),
    ("foreign format", case_file(json.dumps({"format": "other", "version": 1, "values": {}})), 0, "its format is", "corrupt"),
    ("newer version", case_file(json.dumps({"format": "gorge-prefs", "version": 9, "values": {}})), 0, "newer version", "corrupt"),
    ("number past 32 bits", case_file(good({"Levle": 2**31})), 0, "not a whole number between", "corrupt"),
    ("huge", case_file(" " * (2 * 1024 * 1024) + good({})), 0, "larger than any saved data", "corrupt"),
    ("hostile numbers", case_file(HOSTILE), 0, "Saved \"Bigger\" = 2147483647 is outside 0..11", "saved"),
    ("backup only sound", case_backup_only, 0, "from the backup", "saved"),
    ("folder in place of prefs.json", case_main_folder, 1, "is a folder, not a file", "unsaved"),
    ("folder in place of the backup", case_folder(".bak"), 0, "no backup of the previous save is kept", "saved"),
    ("folder in place of the temp", case_folder(".tmp"), 1, "stands where the new save is prepared", "unsaved"),
    ("read-only prefs.json", case_read_only, 1, "is read-only, so it is not replaced", "unchanged"),
]


def check_folder(d, expect):
    main = os.path.join(d, PREFS)
    if expect == "corrupt":
        return os.path.exists(main + ".corrupt")
    if expect == "saved":
        try:
            return parse_prefs(main) is not None
        except ValueError:
            return False
    if expect == "unsaved":
        return "Progress was not saved" in read_log(d)
    if expect == "unchanged":
        return parse_prefs(main) == {"Levle": 3, "MaxExp": 320, "blood": 90}
    return False


def bad_file_table():
    passed = 0
    cases = list(TABLE)
    for name, setup, want_code, want_text, expect in cases:
        d = tempfile.mkdtemp(prefix="gorge-bad-")
        try:
            setup(d)
            code, log = run_game(d, "--frames", "120", "--bot", "--seed", "3")
            ok = code == want_code and want_text in log and check_folder(d, expect)
            if ok:
                passed += 1
            else:
                fail("table", f"{name}: exit {code} (want {want_code}), log has {want_text!r}: "
                              f"{want_text in log}, folder {expect}: {check_folder(d, expect)}")
        finally:
            for root, dirs, files in os.walk(d):
                for n in files:
                    os.chmod(os.path.join(root, n), stat.S_IRUSR | stat.S_IWUSR)
            shutil.rmtree(d, ignore_errors=True)

    disk = full_disk_case()
    print(f"table: {len(cases)} bad files, {passed} with the expected outcome, {len(cases) - passed} not; full disk: {disk}")


def full_disk_case():
    """A save on a full disk: only where this machine lets the harness mount a tiny tmpfs."""
    d = tempfile.mkdtemp(prefix="gorge-full-")
    try:
        if subprocess.run(["mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", d],
                          stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode != 0:
            return "skipped (cannot mount a small tmpfs here)"
        try:
            write(os.path.join(d, PREFS), good({"Levle": 3, "MaxExp": 320, "blood": 90}))
            filler = os.path.join(d, "filler")
            try:
                with open(filler, "wb") as f:
                    while True:
                        f.write(b"\0" * 4096)
                        f.flush()
            except OSError:
                pass
            # The log file shares the full disk, so the game's console is where the error shows.
            proc = subprocess.run([GAME, "--data-dir", d, "--headless", "--frames", "120", "--bot", "--seed", "3"],
                                  capture_output=True, text=True, timeout=600)
            code, said = proc.returncode, proc.stdout + proc.stderr
            kept = parse_prefs(os.path.join(d, PREFS)) == {"Levle": 3, "MaxExp": 320, "blood": 90}
            ok = code == 1 and "Progress is not being saved" in said and kept
            if not ok:
                fail("table", f"full disk: exit {code}, old save kept {kept}")
            return "expected outcome" if ok else "NOT the expected outcome"
        finally:
            subprocess.run(["umount", d], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    finally:
        shutil.rmtree(d, ignore_errors=True)


# ---------------------------------------------------------------- soak

def rss_kib(pid):
    try:
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1])
    except FileNotFoundError:
        pass
    return None


def soak(hours, seed):
    frames = int(hours * FRAMES_PER_GAME_HOUR)
    d = tempfile.mkdtemp(prefix="gorge-soak-")
    try:
        report = os.path.join(d, "report.json")
        start = time.monotonic()
        proc = subprocess.Popen(
            [GAME, "--data-dir", d, "--headless", "--frames", str(frames), "--bot", "--seed", str(seed), "--report", report],
            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        samples = []
        while proc.poll() is None:
            kib = rss_kib(proc.pid)
            if kib is not None:
                samples.append(kib)
            time.sleep(1.0)
        seconds = time.monotonic() - start
        log = read_log(d)
        errors = len(error_lines(log))
        if proc.returncode != 0 or errors:
            fail("soak", f"exit {proc.returncode}, {errors} errors: {error_lines(log)[:3]}")
        samples = [kib for kib in samples if kib > 0] or [0]
        # The second quarter against the last: past the start-up, a leak shows as steady growth.
        quarter = max(1, len(samples) // 4)
        settled = sum(samples[quarter:2 * quarter]) / max(1, len(samples[quarter:2 * quarter]))
        late = sum(samples[-quarter:]) / quarter
        print(f"soak: {hours:g} game hours, {frames} frames in {seconds:.0f} s, exit {proc.returncode}, {errors} errors, "
              f"{len(samples)} memory samples, rss peak {max(samples) // 1024} MiB, last {samples[-1] // 1024} MiB, "
              f"second quarter {settled / 1024:.0f} MiB -> last quarter {late / 1024:.0f} MiB")
    finally:
        shutil.rmtree(d, ignore_errors=True)


def main():
    global GAME
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--kills", type=int, default=100, help="number of kill -9 trials (default 100)")
    parser.add_argument("--soak-hours", type=float, default=1.0, help="game hours of the soak (default 1)")
    parser.add_argument("--parts", default="kill,table,soak", help="which parts to run, comma-separated")
    parser.add_argument("--seed", type=int, default=1, help="seed of the harness's own random moments")
    parser.add_argument("--game", default=GAME, help="the game executable (default: the Release build)")
    args = parser.parse_args()

    GAME = os.path.abspath(args.game)

    if not os.path.exists(GAME):
        sys.exit(f"fault-harness: {GAME} is missing; build first: dotnet build Gorge.slnx -c Release")

    rng = random.Random(args.seed)
    parts = set(args.parts.split(","))
    if "kill" in parts:
        kill_trials(args.kills, rng)
    if "table" in parts:
        bad_file_table()
    if "soak" in parts:
        soak(args.soak_hours, args.seed)

    for line in failures:
        print("FAILED " + line, file=sys.stderr)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
