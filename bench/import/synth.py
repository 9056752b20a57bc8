#!/usr/bin/env python3
"""Writes a synthetic vector file: synth.py text|binary COUNT DIMS PATH (text is GloVe layout)."""
import array
import random
import sys

kind, count, dims, path = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), sys.argv[4]
count = min(count, 2_000_000)
rng = random.Random(7)
pool = [array.array("f", (rng.uniform(-1, 1) for _ in range(dims))) for _ in range(997)]
if kind == "binary":
    with open(path, "wb") as f:
        f.write(f"{count} {dims}\n".encode())
        for i in range(count):
            f.write(f"w{i} ".encode())
            f.write(pool[i % len(pool)].tobytes())
else:
    lines = [" ".join(f"{v:.5f}" for v in row) for row in pool]
    with open(path, "w") as f:
        for i in range(count):
            f.write(f"w{i} {lines[i % len(lines)]}\n")
