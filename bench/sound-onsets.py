#!/usr/bin/env python3
"""Shot to sound from outside: records a PulseAudio source (a null sink's monitor) with the time each
piece was captured, then finds, for each effect the game says it asked for (MORLISK_SOUND_TIMES: one
monotonic-clock time a line), the first sound that rises out of silence after it.

  sound-onsets.py record SOURCE OUT.raw OUT.times      (until killed with SIGTERM/SIGINT)
  sound-onsets.py match OUT.raw OUT.times REQUESTS     (prints the latencies' median, 99th pct, most)

Recorded as mono 16-bit at 44100 Hz in pieces of 5 ms; each piece's last sample is placed at the time
the read returned less the latency the server reports for the recording stream. The monitor of a null
sink sees a block when the sink takes it, which is ahead of when a real device would play it by the
sink's own latency: the figures are what our side adds, the device's buffer not counted.
"""
import ctypes, signal, struct, sys, time

RATE, PIECE = 44100, 220


def record(source, raw_path, times_path):
    lib = ctypes.CDLL("libpulse-simple.so.0")

    class SampleFormat(ctypes.Structure):
        _fields_ = [("format", ctypes.c_int), ("rate", ctypes.c_uint32), ("channels", ctypes.c_uint8)]

    class Attr(ctypes.Structure):
        _fields_ = [("maxlength", ctypes.c_uint32), ("tlength", ctypes.c_uint32), ("prebuf", ctypes.c_uint32),
                    ("minreq", ctypes.c_uint32), ("fragsize", ctypes.c_uint32)]

    lib.pa_simple_new.restype = ctypes.c_void_p
    lib.pa_simple_new.argtypes = [ctypes.c_char_p, ctypes.c_char_p, ctypes.c_int, ctypes.c_char_p, ctypes.c_char_p,
                                  ctypes.POINTER(SampleFormat), ctypes.c_void_p, ctypes.POINTER(Attr), ctypes.POINTER(ctypes.c_int)]
    lib.pa_simple_read.argtypes = [ctypes.c_void_p, ctypes.c_void_p, ctypes.c_size_t, ctypes.POINTER(ctypes.c_int)]
    lib.pa_simple_get_latency.restype = ctypes.c_uint64
    lib.pa_simple_get_latency.argtypes = [ctypes.c_void_p, ctypes.POINTER(ctypes.c_int)]
    err = ctypes.c_int()
    sample_format = SampleFormat(3, RATE, 1)  # s16le
    attr = Attr(0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF, PIECE * 2)
    s = lib.pa_simple_new(None, b"onsets", 2, source.encode(), b"record", ctypes.byref(sample_format), None, ctypes.byref(attr), ctypes.byref(err))
    if not s:
        sys.exit("cannot record %s: error %d" % (source, err.value))
    stop = []
    signal.signal(signal.SIGTERM, lambda *_: stop.append(1))
    signal.signal(signal.SIGINT, lambda *_: stop.append(1))
    buf = ctypes.create_string_buffer(PIECE * 2)
    n = 0
    with open(raw_path, "wb") as raw, open(times_path, "w") as times:
        while not stop:
            if lib.pa_simple_read(s, buf, PIECE * 2, ctypes.byref(err)) < 0:
                break
            now = time.clock_gettime(time.CLOCK_MONOTONIC)
            latency = lib.pa_simple_get_latency(s, ctypes.byref(err)) / 1e6
            raw.write(buf.raw)
            n += PIECE
            times.write("%d %.6f\n" % (n, now - latency))


def match(raw_path, times_path, requests_path):
    data = open(raw_path, "rb").read()
    a = struct.unpack("<%dh" % (len(data) // 2), data)
    marks = [(int(l.split()[0]), float(l.split()[1])) for l in open(times_path)]
    # The sample clock against the monotonic one near each moment: a late read only ever adds, so the
    # earliest (time - sample / rate) of the pieces within half a second (the server may drop a piece).
    def at(t):
        near = [m for m in marks if abs(m[1] - t) < 0.5]
        if not near:
            return -1
        return int(round((t - min(tm - n / RATE for n, tm in near)) * RATE))
    quiet, loud = 40, 400  # 16-bit levels: below is silence, above a sound has begun
    lat = []
    requests = sorted(float(l) for l in open(requests_path) if l.strip())
    for i, t in enumerate(requests):
        # Only effects that start out of silence, far from the one before, can be seen in the mix.
        if i and t - requests[i - 1] < 0.25:
            continue
        start = at(t)
        if start < 441 or start >= len(a):
            continue
        if max(abs(x) for x in a[start - 441:start]) > quiet:
            continue
        for k in range(start, min(start + RATE // 5, len(a))):
            if abs(a[k]) > loud:
                lat.append((t - requests[0], (k - start) / RATE * 1000))
                break
    if not lat:
        print("no effect started out of silence")
        return

    def line(what, values):
        values = sorted(values)
        pick = lambda f: values[min(len(values) - 1, max(0, int(round(f * len(values))) - 1))]
        return "%s: %d effects out of silence, median %.1f ms, 99th percentile %.1f ms, most %.1f ms" % (
            what, len(values), pick(0.5), pick(0.99), values[-1])
    print("shot to sound from outside (the recording), " + line("all", [l for _, l in lat]))
    # The first seconds are the menu's: the stream just opened, and the level's scene load (see RideOutPause).
    settled = [l for t, l in lat if t >= 3]
    if settled: print("shot to sound from outside (the recording), " + line("from 3 s after the first", settled))


if __name__ == "__main__":
    if len(sys.argv) == 5 and sys.argv[1] == "record":
        record(*sys.argv[2:])
    elif len(sys.argv) == 5 and sys.argv[1] == "match":
        match(*sys.argv[2:])
    else:
        sys.exit(__doc__)
