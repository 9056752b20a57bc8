"""gensim's most_similar on the same vectors and the same searchable words as the word service,
with one BLAS thread, for side-by-side figures.

    /usr/bin/python3 bench/reference/most_similar.py data/en.lexmodel [repeats=2000]
"""
import statistics
import sys
import time

import numpy as np
from gensim.models import KeyedVectors
from threadpoolctl import threadpool_info, threadpool_limits

import lexmodel


def main():
    path = sys.argv[1]
    repeats = int(sys.argv[2]) if len(sys.argv) > 2 else 2000
    words, vectors = lexmodel.read(path)
    limit = lexmodel.representable(len(words))
    kv = KeyedVectors(vectors.shape[1])
    kv.add_vectors(words, vectors)
    kv.fill_norms()
    with threadpool_limits(limits=1):
        blas = [f"{i.get('internal_api')} {i.get('architecture')} threads={i.get('num_threads')}" for i in threadpool_info()]
        for word in ("king", "computer", "river"):
            for _ in range(200):
                kv.most_similar(word, topn=50, restrict_vocab=limit)
            times = []
            for _ in range(repeats):
                t = time.perf_counter()
                kv.most_similar(word, topn=50, restrict_vocab=limit)
                times.append(time.perf_counter() - t)
            print(f"gensim most_similar {word:<9} topn=50 over {limit} words: median {statistics.median(times) * 1e6:7.1f} us, "
                  f"mean {statistics.mean(times) * 1e6:7.1f} us")
        q = vectors[0] / np.linalg.norm(vectors[0])
        unit = vectors[:limit] / np.linalg.norm(vectors[:limit], axis=1, keepdims=True)
        times = []
        for _ in range(repeats):
            t = time.perf_counter()
            scores = unit @ q
            np.argpartition(-scores, 50)[:50]
            times.append(time.perf_counter() - t)
        print(f"numpy exact scan (matrix-vector + argpartition) over {limit} words: median {statistics.median(times) * 1e6:7.1f} us")
    print("BLAS: " + "; ".join(blas))


if __name__ == "__main__":
    main()
