"""Sequential /neighbours requests over one connection to a freshly started word service, and
gensim's most_similar on the same vectors in this process (one BLAS thread), for the ratio.

    /usr/bin/python3 bench/load/first_requests.py MODEL.lexmodel PORT [skip=100] [measured=2000] [other-medians]
    /usr/bin/python3 bench/load/first_requests.py --words MODEL.lexmodel OUT [skip=100] [measured=2000]

The second form writes the words the requests ask for, one a line, for another client (wrk).
The optional other-medians file holds lines "label median_ms", printed beside gensim's figure.
"""
import http.client
import os
import statistics
import sys
import time

from gensim.models import KeyedVectors
from threadpoolctl import threadpool_limits

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "reference"))
import lexmodel  # noqa: E402


def queries_of(words, skip, measured):
    limit = lexmodel.representable(len(words))
    # Every request a different word, from the whole searchable vocabulary.
    return [words[(i * 7919) % limit] for i in range(skip + measured)]


def main():
    if sys.argv[1] == "--words":
        words, _ = lexmodel.read(sys.argv[2])
        skip = int(sys.argv[4]) if len(sys.argv) > 4 else 100
        measured = int(sys.argv[5]) if len(sys.argv) > 5 else 2000
        with open(sys.argv[3], "w", encoding="utf-8") as f:
            f.writelines(w + "\n" for w in queries_of(words, skip, measured))
        return
    path, port = sys.argv[1], int(sys.argv[2])
    skip = int(sys.argv[3]) if len(sys.argv) > 3 else 100
    measured = int(sys.argv[4]) if len(sys.argv) > 4 else 2000
    words, vectors = lexmodel.read(path)
    limit = lexmodel.representable(len(words))
    queries = queries_of(words, skip, measured)

    conn = http.client.HTTPConnection("127.0.0.1", port)
    headers = {"Content-Type": "application/x-www-form-urlencoded"}
    times = []
    for i, word in enumerate(queries):
        t = time.perf_counter()
        conn.request("POST", "/neighbours", f"id=&word={word}&amount=50", headers)
        response = conn.getresponse()
        response.read()
        if response.status != 200:
            raise SystemExit(f"request {i} for {word!r} answered {response.status}")
        if i >= skip:
            times.append(time.perf_counter() - t)
    first = times[:500]

    # The same client's floor: a request that does no work in the service.
    health_times = []
    for i in range(skip + measured):
        t = time.perf_counter()
        conn.request("GET", "/health")
        response = conn.getresponse()
        response.read()
        if i >= skip:
            health_times.append(time.perf_counter() - t)

    kv = KeyedVectors(vectors.shape[1])
    kv.add_vectors(words, vectors)
    kv.fill_norms()
    gensim_times = []
    with threadpool_limits(limits=1):
        for word in queries[:200]:
            kv.most_similar(word, topn=50, restrict_vocab=limit)
        for word in queries[skip:skip + measured]:
            t = time.perf_counter()
            kv.most_similar(word, topn=50, restrict_vocab=limit)
            gensim_times.append(time.perf_counter() - t)

    http_median = statistics.median(times)
    gensim_median = statistics.median(gensim_times)
    print(f"HTTP /neighbours amount=50 from request {skip + 1}, one connection, {measured} requests: "
          f"median {http_median * 1e3:.3f} ms, mean {statistics.mean(times) * 1e3:.3f} ms; "
          f"first 500 of them: median {statistics.median(first) * 1e3:.3f} ms")
    print(f"HTTP GET /health, same client and connection, {measured} requests: "
          f"median {statistics.median(health_times) * 1e3:.3f} ms")
    print(f"gensim most_similar topn=50 over {limit} words, same words, one BLAS thread: "
          f"median {gensim_median * 1e3:.3f} ms, mean {statistics.mean(gensim_times) * 1e3:.3f} ms")
    print(f"ratio HTTP / gensim (medians): {http_median / gensim_median:.3f}")
    if len(sys.argv) > 5:
        # Medians from another client, measured against the same service build: printed beside
        # gensim's figure from this run.
        with open(sys.argv[5]) as f:
            for line in f:
                label, median = line.rstrip("\n").rsplit(" ", 1)
                print(f"{label}: median {float(median):.3f} ms; ratio to gensim {float(median) / (gensim_median * 1e3):.3f}")


if __name__ == "__main__":
    main()
