"""Sequential /neighbours requests over one connection to a freshly started word service, and
gensim's most_similar on the same vectors in this process (one BLAS thread), for the ratio.

    /usr/bin/python3 bench/load/first_requests.py MODEL.lexmodel PORT [skip=100] [measured=2000]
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


def main():
    path, port = sys.argv[1], int(sys.argv[2])
    skip = int(sys.argv[3]) if len(sys.argv) > 3 else 100
    measured = int(sys.argv[4]) if len(sys.argv) > 4 else 2000
    words, vectors = lexmodel.read(path)
    limit = lexmodel.representable(len(words))
    # Every request a different word, from the whole searchable vocabulary.
    queries = [words[(i * 7919) % limit] for i in range(skip + measured)]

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
    print(f"gensim most_similar topn=50 over {limit} words, same words, one BLAS thread: "
          f"median {gensim_median * 1e3:.3f} ms, mean {statistics.mean(gensim_times) * 1e3:.3f} ms")
    print(f"ratio HTTP / gensim (medians): {http_median / gensim_median:.3f}")


if __name__ == "__main__":
    main()
