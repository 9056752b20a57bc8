"""Neighbourhood preservation@10 of two maps of the same words, over one seeded sample.

compare.py MODEL OURS.csv UMAP.npy OURS_S_1 OURS_S_2 OURS_WALL_1 OURS_WALL_2 UMAP_S
"""
import csv
import os
import sys

import numpy as np

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "reference"))
import lexmodel  # noqa: E402

K = 10
SAMPLE = 2000


def nearest_by_cosine(x, sample):
    sims = x[sample] @ x.T
    sims[np.arange(len(sample)), sample] = -np.inf
    return np.argpartition(-sims, K, axis=1)[:, :K]


def nearest_in_map(points, sample):
    result = np.empty((len(sample), K), dtype=np.int64)
    for row, i in enumerate(sample):
        d = ((points - points[i]) ** 2).sum(axis=1)
        d[i] = np.inf
        result[row] = np.argpartition(d, K)[:K]
    return result


def preservation(truth, found):
    return np.mean([len(set(a) & set(b)) / K for a, b in zip(truth, found)])


def main():
    model, ours_csv, umap_npy = sys.argv[1:4]
    ours_s = [float(sys.argv[4]), float(sys.argv[5])]
    ours_wall = [float(sys.argv[6]), float(sys.argv[7])]
    umap_s = float(sys.argv[8])
    words, vectors = lexmodel.read(model)
    n = lexmodel.representable(len(words))
    x = vectors[:n] / np.linalg.norm(vectors[:n], axis=1, keepdims=True)
    with open(ours_csv, newline="", encoding="utf-8") as f:
        rows = list(csv.DictReader(f))
    if [r["word"] for r in rows] != words[:n]:
        raise SystemExit("our map does not hold the searchable words in model order")
    ours = np.array([[float(r["x"]), float(r["y"]), float(r["z"])] for r in rows], dtype=np.float64)
    theirs = np.load(umap_npy).astype(np.float64)
    sample = np.random.RandomState(0).choice(n, SAMPLE, replace=False)
    truth = nearest_by_cosine(x, sample)
    p_ours = preservation(truth, nearest_in_map(ours, sample))
    p_umap = preservation(truth, nearest_in_map(theirs, sample))
    print(f"words                 {n}")
    print(f"time ours             {ours_s[0]:.1f} s and {ours_s[1]:.1f} s (whole command {ours_wall[0]:.1f} s and {ours_wall[1]:.1f} s)")
    print(f"time umap-learn       {umap_s:.1f} s")
    print(f"time ratio            {max(ours_s) / umap_s:.3f} (ours / umap-learn, our slower run; {max(ours_wall) / umap_s:.3f} with the whole command)")
    print(f"preservation@10 ours  {p_ours:.3f}")
    print(f"preservation@10 umap  {p_umap:.3f}")
    print(f"preservation ratio    {p_ours / p_umap:.2f} (ours / umap-learn)")


if __name__ == "__main__":
    main()
