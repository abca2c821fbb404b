#!/usr/bin/env python3
"""Prints the crashing thread of every runtime crash report in a folder (CI's artifacts/crash).

The runtime writes NAME.crashreport.json beside a minidump when a process dies of a signal; the
thread that crashed, frame by frame, is usually all it takes to tell whose code it was. The
minidumps themselves are removed: they are large and the report is what gets read.
"""
import glob
import json
import os
import sys


def frame_text(frame):
    module = os.path.basename(frame.get("native_module") or frame.get("filename") or "?")
    name = frame.get("method_name") or frame.get("unmanaged_name")
    if frame.get("is_managed") == "true":
        owner = frame.get("class_name")
        where = (f"{owner}.{name}" if owner else name) if name else "(managed)"
        return f"{module} {where} il+{frame.get('il_offset', '?')}"
    return f"{module} {name or ''}+{frame.get('native_image_offset', '?')}"


def summarize(path, max_frames=40):
    try:
        report = json.load(open(path, encoding="utf-8"))
    except (OSError, ValueError) as e:
        print(f"{path}: unreadable crash report ({e})")
        return
    payload = report.get("payload", {})
    print(f"== crash: {payload.get('process_name', '?')} ({os.path.basename(path)}), "
          f"signal/exception {report.get('parameters', {}).get('ExceptionType', '?')}")
    for thread in payload.get("threads", []):
        if thread.get("crashed") not in (True, "true"):
            continue
        frames = thread.get("stack_frames", [])
        print(f"crashed thread {thread.get('native_thread_id', '?')}, {len(frames)} frames:")
        for frame in frames[:max_frames]:
            print("  " + frame_text(frame))


def main(folder):
    reports = sorted(glob.glob(os.path.join(folder, "*.crashreport.json")))
    for path in reports:
        summarize(path)
    for dump in glob.glob(os.path.join(folder, "*.dmp")):
        os.remove(dump)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1] if len(sys.argv) > 1 else "artifacts/crash"))
