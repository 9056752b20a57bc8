"""umap-learn's 3-D map of a model's searchable words: umap_map.py MODEL OUT.npy THREADS."""
import os
import sys
import time

import numpy as np

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "reference"))
import lexmodel  # noqa: E402


def main():
    path, out, threads = sys.argv[1], sys.argv[2], int(sys.argv[3])
    words, vectors = lexmodel.read(path)
    n = lexmodel.representable(len(words))
    x = vectors[:n]
    x = x / np.linalg.norm(x, axis=1, keepdims=True)
    started = time.perf_counter()
    import umap  # the import itself takes seconds (numba); counted, as a user pays it too

    reducer = umap.UMAP(n_neighbors=15, n_components=3, metric="cosine", n_jobs=threads)
    embedding = reducer.fit_transform(x)
    seconds = time.perf_counter() - started
    np.save(out, embedding.astype(np.float32))
    print(f"umap-learn fit {seconds:.1f} s for {n} words (import and compilation included)")


if __name__ == "__main__":
    main()
