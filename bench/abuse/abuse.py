#!/usr/bin/env python3
"""Abuse runs against a word service on loopback; prints one figure per line.

    abuse.py flood  PORT COUNT HOLD_SECONDS [FROM_ADDRESS]
    abuse.py minted PORT SECONDS
    abuse.py single PORT SECONDS
    abuse.py halfbody PORT COUNT
    abuse.py charset PORT COUNT
    abuse.py dear PORT SECONDS AMOUNT
    abuse.py firstsecond PORT WORDS_FILE [SERVICE_PID]
    abuse.py silent PORT HEALTH_PORT COUNT SECONDS
    abuse.py neighbour PORT SECONDS FLOOD_THREADS FLOODER(anonymous|id)

Every connection goes to 127.0.0.1 only; counts and times are bounded by the arguments.
"""
import http.client
import os
import socket
import sys
import time
import urllib.parse

HOST = "127.0.0.1"
IDLE_HEAD = b"POST /neighbours HTTP/1.1\r\nHost: x\r\n"


def health(port, timeout=5.0):
    start = time.monotonic()
    try:
        conn = http.client.HTTPConnection(HOST, port, timeout=timeout)
        conn.request("GET", "/health")
        status = conn.getresponse().status
        conn.close()
    except OSError as e:
        return f"failed ({e.__class__.__name__})", time.monotonic() - start
    return status, time.monotonic() - start


def flood(port, count, hold, source):
    count = min(count, 20000)
    hold = min(hold, 120)
    sockets, refused_connect = [], 0
    start = time.monotonic()
    for _ in range(count):
        s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
        try:
            s.bind((source, 0))
            s.settimeout(2)
            s.connect((HOST, port))
            s.sendall(IDLE_HEAD)
            s.setblocking(False)
            sockets.append(s)
        except OSError:
            refused_connect += 1
            s.close()
    opened = time.monotonic() - start
    time.sleep(1)
    closed_at_once = sum(1 for s in sockets if is_closed(s))
    status, latency = health(port)
    print(f"flood: {count} idle connections from {source} opened in {opened:.1f} s; "
          f"{closed_at_once + refused_connect} closed by the service within 1 s, {len(sockets) - closed_at_once} held")
    print(f"flood: /health during the flood: {status} in {latency * 1000:.0f} ms")
    deadline = time.monotonic() + hold
    while time.monotonic() < deadline:
        time.sleep(0.5)
    still_open = sum(1 for s in sockets if not is_closed(s))
    status, latency = health(port)
    print(f"flood: after {hold:.0f} s {still_open} still open (the headers time-out closes the rest); /health {status} in {latency * 1000:.0f} ms")
    for s in sockets:
        s.close()


def is_closed(s):
    """True once the service has closed the connection (after any reply it sent, such as a 408)."""
    try:
        while True:
            if s.recv(4096) == b"":
                return True
    except BlockingIOError:
        return False
    except OSError:
        return True


def post(conn, path, fields):
    body = urllib.parse.urlencode(fields)
    conn.request("POST", path, body, {"Content-Type": "application/x-www-form-urlencoded"})
    response = conn.getresponse()
    data = response.read()
    return response.status, data


def minted(port, seconds):
    seconds = min(seconds, 60)
    conn = http.client.HTTPConnection(HOST, port, timeout=5)
    ids, statuses, registrations = [], {}, {}
    deadline = time.monotonic() + seconds
    i = 0
    while time.monotonic() < deadline:
        if i % 10 == 0:
            status, body = post(conn, "/initialize", {"language": "en"})
            registrations[status] = registrations.get(status, 0) + 1
            if status == 200:
                import json
                ids.append(json.loads(body)["id"])
        ident = ids[i % len(ids)] if ids else ""
        status, _ = post(conn, "/neighbours", {"id": ident, "word": "king", "amount": "40"})
        statuses[status] = statuses.get(status, 0) + 1
        i += 1
    print(f"minted: {seconds} s, {len(ids)} ids minted (initialize replies {dict(sorted(registrations.items()))}); "
          f"neighbours rotating the ids: {statuses.get(200, 0)} OK, {statuses.get(429, 0)} 429, others {sum(v for k, v in statuses.items() if k not in (200, 429))}")


def single(port, seconds):
    seconds = min(seconds, 60)
    conn = http.client.HTTPConnection(HOST, port, timeout=5)
    import json
    _, body = post(conn, "/initialize", {"language": "en"})
    ident = json.loads(body)["id"]
    statuses = {}
    deadline = time.monotonic() + seconds
    while time.monotonic() < deadline:
        status, _ = post(conn, "/neighbours", {"id": ident, "word": "king", "amount": "40"})
        statuses[status] = statuses.get(status, 0) + 1
    print(f"single: {seconds} s with one id: {statuses.get(200, 0)} OK, {statuses.get(429, 0)} 429")


def halfbody(port, count):
    count = min(count, 5000)
    head = (b"POST /neighbours HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\n"
            b"Content-Length: 40\r\n\r\nword=ki")
    for _ in range(count):
        s = socket.create_connection((HOST, port), timeout=2)
        s.sendall(head)
        time.sleep(0.002)
        s.close()
    print(f"halfbody: {count} requests sent headers and half a body, then closed")


def charset(port, count):
    count = min(count, 5000)
    conn = http.client.HTTPConnection(HOST, port, timeout=5)
    statuses = {}
    for i in range(count):
        cs = ["utf-7", "UTF-7", "csUnicode11UTF7"][i % 3]
        conn.request("POST", "/neighbours", "word=king&amount=5", {"Content-Type": f"application/x-www-form-urlencoded; charset={cs}"})
        r = conn.getresponse()
        r.read()
        statuses[r.status] = statuses.get(r.status, 0) + 1
        if r.getheader("Connection") == "close":
            conn.close()
            conn = http.client.HTTPConnection(HOST, port, timeout=5)
    print(f"charset: {count} utf-7 forms: replies {dict(sorted(statuses.items()))}")


def dear(port, seconds, amount):
    """One anonymous client asking for big neighbourhoods as fast as it is let, from four threads."""
    import threading
    seconds = min(seconds, 60)
    statuses, lock = {}, threading.Lock()
    deadline = time.monotonic() + seconds

    def run():
        conn = http.client.HTTPConnection(HOST, port, timeout=30)
        while time.monotonic() < deadline:
            status, _ = post(conn, "/neighbours", {"word": "king", "amount": str(amount)})
            with lock:
                statuses[status] = statuses.get(status, 0) + 1

    start = time.monotonic()
    conn = http.client.HTTPConnection(HOST, port, timeout=30)
    status, body = post(conn, "/neighbours", {"word": "king", "amount": str(amount)})
    import json
    words = len(json.loads(body)["message"]["word_labels"]) if status == 200 else 0
    print(f"dear: one request for amount={amount}: {status} with {words} words in {(time.monotonic() - start) * 1000:.0f} ms")
    threads = [threading.Thread(target=run) for _ in range(4)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    print(f"dear: {seconds} s of amount={amount} from one address: {statuses.get(200, 0)} OK, {statuses.get(429, 0)} 429")


def silent(port, health_port, count, seconds):
    """COUNT connections from 16 loopback addresses (127.0.0.2-17) that send nothing, kept up for
    SECONDS (each one the service closes is opened again, up to 4 x COUNT openings in all), while
    /health is asked every quarter second on the service's port and on its health port."""
    count, seconds = min(count, 20000), min(seconds, 120)
    sources = [f"127.0.0.{i}" for i in range(2, 18)]
    opened_at, sockets, openings = {}, [], 0

    def open_one(k):
        nonlocal openings
        openings += 1
        s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
        try:
            s.bind((sources[k % len(sources)], 0))
            s.settimeout(2)
            s.connect((HOST, port))
            s.setblocking(False)
            opened_at[s] = time.monotonic()
            return s
        except OSError:
            s.close()
            return None

    start = time.monotonic()
    for k in range(count):
        sockets.append(open_one(k))
    lifetimes, probes = [], {"service port": [0, 0], "health port": [0, 0]}
    deadline = start + seconds
    next_probe = time.monotonic()
    while time.monotonic() < deadline:
        for k, s in enumerate(sockets):
            if s is not None and is_closed(s):
                lifetimes.append(time.monotonic() - opened_at.pop(s))
                s.close()
                sockets[k] = None
            if sockets[k] is None and openings < 4 * count:
                sockets[k] = open_one(k)
        if time.monotonic() >= next_probe:
            for name, p in (("service port", port), ("health port", health_port)):
                status, _ = health(p, timeout=2)
                probes[name][0] += status == 200
                probes[name][1] += 1
            next_probe += 0.25
        time.sleep(0.05)
    held = sum(1 for s in sockets if s is not None)
    refused = sum(1 for t in lifetimes if t < 1.0)
    timed_out = sorted(t for t in lifetimes if t >= 1.0)
    median = f"{timed_out[len(timed_out) // 2]:.1f} s" if timed_out else "-"
    print(f"silent: {count} silent connections from 16 addresses, kept up for {seconds:.0f} s ({openings} openings); "
          f"closed by the service: {refused} within 1 s (table or address cap full), {len(timed_out)} later "
          f"(median time open {median}); {held} open at the end")
    for name, (ok, asked) in probes.items():
        print(f"silent: /health on the {name}: {ok} of {asked} answered 200")
    for s in sockets:
        if s is not None:
            s.close()


def neighbour(port, seconds, threads, flooder):
    """An honest client with an id at 127.0.0.1 sending ten neighbours requests a second for SECONDS,
    while THREADS flooding threads at the same address ask as fast as they are let, without an id
    (anonymous) or with one id of their own (id)."""
    import json
    import threading
    seconds, threads = min(seconds, 60), min(threads, 16)
    conn = http.client.HTTPConnection(HOST, port, timeout=5)
    _, body = post(conn, "/initialize", {"language": "en"})
    honest_id = json.loads(body)["id"]
    flood_id = ""
    if flooder == "id":
        _, body = post(conn, "/initialize", {"language": "en"})
        flood_id = json.loads(body)["id"]
    stop = time.monotonic() + seconds
    flooded = {}
    lock = threading.Lock()

    def flood():
        c = http.client.HTTPConnection(HOST, port, timeout=5)
        while time.monotonic() < stop:
            status, _ = post(c, "/neighbours", {"id": flood_id, "word": "king", "amount": "10"})
            with lock:
                flooded[status] = flooded.get(status, 0) + 1

    workers = [threading.Thread(target=flood) for _ in range(threads)]
    for w in workers:
        w.start()
    ok, asked = 0, 0
    begin = time.monotonic()
    while asked < 10 * seconds:
        status, _ = post(conn, "/neighbours", {"id": honest_id, "word": "queen", "amount": "10"})
        ok += status == 200
        asked += 1
        time.sleep(max(0.0, begin + asked * 0.1 - time.monotonic()))
    for w in workers:
        w.join()
    who = "alone" if threads == 0 else f"beside {threads} flooding threads at its address ({flooder})"
    flood_text = "" if threads == 0 else f"; the flood: {flooded.get(200, 0)} OK, {flooded.get(429, 0)} 429"
    print(f"neighbour: honest client with an id, {who}: {ok} OK of {asked}{flood_text}")


def cpu_seconds(pid):
    if not pid:
        return 0.0
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def summary(times):
    if not times:
        return "no requests"
    times = sorted(times)
    pick = lambda q: times[min(len(times) - 1, int(q * len(times)))] * 1000
    return f"{len(times)} requests, median {pick(0.5):.2f} ms, p90 {pick(0.9):.2f} ms, p99 {pick(0.99):.2f} ms"


def firstsecond(port, words_file, pid):
    """Waits for /health to say ready, then times sequential neighbours requests (each a different
    word, so none comes from the cache) over one connection: the first second after ready, and a
    second later on, when the service runs at its steady speed."""
    with open(words_file, encoding="utf-8") as f:
        words = [w.strip() for w in f if w.strip()]
    deadline = time.monotonic() + 120
    while time.monotonic() < deadline:
        status, _ = health(port, timeout=1)
        if status == 200:
            break
        time.sleep(0.005)
    else:
        sys.exit("firstsecond: the service never said ready")
    ready = time.monotonic()
    cpu_at_ready = cpu_seconds(pid)
    conn = http.client.HTTPConnection(HOST, port, timeout=10)
    headers = {"Content-Type": "application/x-www-form-urlencoded"}
    windows = {"first": (0.0, 1.0), "steady": (5.0, 6.0)}
    times = {name: [] for name in windows}
    cpu_first = None
    i = 0
    while True:
        now = time.monotonic() - ready
        if now >= 6.0:
            break
        if cpu_first is None and now >= 1.0:
            cpu_first = cpu_seconds(pid) - cpu_at_ready
        start = time.perf_counter()
        conn.request("POST", "/neighbours", f"id=&word={words[i % len(words)]}&amount=50", headers)
        response = conn.getresponse()
        response.read()
        elapsed = time.perf_counter() - start
        if response.status != 200:
            sys.exit(f"firstsecond: a request was answered {response.status}")
        for name, (a, b) in windows.items():
            if a <= now < b:
                times[name].append(elapsed)
        i += 1
        if 1.0 <= now < 5.0:
            time.sleep(0.001)  # between the windows: light traffic, as a replica just taken into rotation sees
    print(f"firstsecond: 0-1 s after ready: {summary(times['first'])}; service CPU in that second {cpu_first or 0:.2f} s")
    print(f"firstsecond: 5-6 s after ready: {summary(times['steady'])}")


if __name__ == "__main__":
    mode, port = sys.argv[1], int(sys.argv[2])
    if mode == "flood":
        flood(port, int(sys.argv[3]), float(sys.argv[4]), sys.argv[5] if len(sys.argv) > 5 else HOST)
    elif mode == "minted":
        minted(port, int(sys.argv[3]))
    elif mode == "single":
        single(port, int(sys.argv[3]))
    elif mode == "halfbody":
        halfbody(port, int(sys.argv[3]))
    elif mode == "dear":
        dear(port, int(sys.argv[3]), int(sys.argv[4]))
    elif mode == "silent":
        silent(port, int(sys.argv[3]), int(sys.argv[4]), float(sys.argv[5]))
    elif mode == "neighbour":
        neighbour(port, int(sys.argv[3]), int(sys.argv[4]), sys.argv[5] if len(sys.argv) > 5 else "anonymous")
    elif mode == "firstsecond":
        firstsecond(port, sys.argv[3], int(sys.argv[4]) if len(sys.argv) > 4 else 0)
    elif mode == "charset":
        charset(port, int(sys.argv[3]))
    else:
        sys.exit(__doc__)
