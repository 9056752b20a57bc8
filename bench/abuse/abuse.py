#!/usr/bin/env python3
"""Abuse runs against a word service on loopback; prints one figure per line.

    abuse.py flood  PORT COUNT HOLD_SECONDS [FROM_ADDRESS]
    abuse.py minted PORT SECONDS
    abuse.py single PORT SECONDS
    abuse.py halfbody PORT COUNT
    abuse.py charset PORT COUNT
    abuse.py dear PORT SECONDS AMOUNT

Every connection goes to 127.0.0.1 only; counts and times are bounded by the arguments.
"""
import http.client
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
    elif mode == "charset":
        charset(port, int(sys.argv[3]))
    else:
        sys.exit(__doc__)
