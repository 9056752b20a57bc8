"""Queries a running word service over HTTP and compares its neighbours with numpy's exact scan
on the same vectors (one BLAS thread): recall@50, HTTP latency per query, numpy's latency per
query, and the service's resident memory.

    /usr/bin/python3 bench/bigmodel/measure.py MODEL.lexmodel PORT PID [queries=200]
"""
import http.client
import json
import os
import statistics
import sys
import time

import numpy as np
from threadpoolctl import threadpool_limits

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "reference"))
import lexmodel  # noqa: E402


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return float("nan")


def main():
    path, port, pid = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
    queries = int(sys.argv[4]) if len(sys.argv) > 4 else 200
    words, vectors = lexmodel.read(path)
    limit = lexmodel.representable(len(words))
    unit = vectors[:limit]
    unit /= np.linalg.norm(unit, axis=1, keepdims=True)
    index = {w: i for i, w in enumerate(words[:limit])}
    rng = np.random.default_rng(7)
    picks = rng.choice(limit, size=queries, replace=False)

    conn = http.client.HTTPConnection("127.0.0.1", port)
    headers = {"Content-Type": "application/x-www-form-urlencoded"}
    for i in picks[:20]:  # a few to open the connection and touch the pages
        conn.request("POST", "/neighbours", f"id=&word={words[i]}&amount=50", headers)
        conn.getresponse().read()
    http_times, found, total = [], 0, 0
    numpy_times = []
    with threadpool_limits(limits=1):
        for i in picks:
            t = time.perf_counter()
            conn.request("POST", "/neighbours", f"id=&word={words[i]}&amount=50", headers)
            body = conn.getresponse().read()
            http_times.append(time.perf_counter() - t)
            labels = json.loads(body)["message"]["word_labels"][1:]
            got = {index.get(label[0].lower() + label[1:], -1) for label in labels}

            t = time.perf_counter()
            scores = unit @ unit[i]
            scores[i] = -np.inf
            top = np.argpartition(-scores, 50)[:50]
            numpy_times.append(time.perf_counter() - t)
            found += len(got & set(top.tolist()))
            total += 50
    print(f"recall@50 against the exact scan: {found / total:.4f} over {queries} queries")
    print(f"HTTP /neighbours amount=50, one connection: median {statistics.median(http_times) * 1e3:.3f} ms, mean {statistics.mean(http_times) * 1e3:.3f} ms")
    print(f"numpy exact scan (matrix-vector + argpartition, one BLAS thread) over {limit} words: median {statistics.median(numpy_times) * 1e3:.3f} ms")
    print(f"ratio HTTP / numpy (medians): {statistics.median(http_times) / statistics.median(numpy_times):.3f}")
    print(f"service resident memory: {rss_mb(pid):.0f} MB")


if __name__ == "__main__":
    main()
