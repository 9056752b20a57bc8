"""Writes a synthetic embedding in fastText .vec form: COUNT words (w0, w1, ...) of DIMS values
each, in Gaussian clusters around random centres so every word has real near neighbours.

    /usr/bin/python3 bench/bigmodel/make_vec.py COUNT DIMS OUT.vec [clusters] [seed]
"""
import sys

import numpy as np


def main():
    count, dims, out = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3]
    clusters = int(sys.argv[4]) if len(sys.argv) > 4 else max(10, count // 500)
    rng = np.random.default_rng(int(sys.argv[5]) if len(sys.argv) > 5 else 1)
    centres = rng.standard_normal((clusters, dims)).astype(np.float32)
    fmt = " ".join(["%.4f"] * dims)
    with open(out, "w", encoding="utf-8") as f:
        f.write(f"{count} {dims}\n")
        block = 20_000
        for start in range(0, count, block):
            n = min(block, count - start)
            rows = centres[rng.integers(0, clusters, n)] + 0.6 * rng.standard_normal((n, dims)).astype(np.float32)
            lines = [f"w{start + i} " + fmt % tuple(row) for i, row in enumerate(rows)]
            f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    main()
