"""Reference figures for evaluate --similarity: the same model file read with numpy, the same pairs.

scipy: Spearman's rho over the pairs found by the service's own look-up (exact spelling first, then
ignoring case, the most frequent spelling winning). gensim: KeyedVectors.evaluate_word_pairs on the
same vectors (case-insensitive, its own file reader).
"""
import struct
import sys

import numpy as np
from gensim.models import KeyedVectors
from scipy.stats import spearmanr


def read_model(path):
    data = open(path, "rb").read()
    if data[:4] != b"LEXM":
        sys.exit(f"{path}: not a word model file")
    version, element, dims, count, word_bytes = struct.unpack_from("<HHIII", data, 4)
    header = 40 if version >= 3 else 24  # version 3 added flags and a checksum
    words = data[header:header + word_bytes].decode("utf-8").split("\n")[:count]
    offset = (header + word_bytes + 7) & ~7
    dtype = np.float16 if element == 1 else np.float32
    vectors = np.frombuffer(data, dtype=dtype, offset=offset, count=count * dims).reshape(count, dims).astype(np.float32)
    return words, vectors / np.linalg.norm(vectors, axis=1, keepdims=True)


def look_up(words, limit):
    exact, folded = {}, {}
    for i, w in enumerate(words[:limit]):
        exact.setdefault(w, i)
        folded.setdefault(w.lower(), i)
    return lambda w: exact.get(w, folded.get(w.lower()))


def main():
    path, restrict, files = sys.argv[1], int(sys.argv[2]), sys.argv[3:]
    words, vectors = read_model(path)
    limit = restrict or len(words)
    find = look_up(words, limit)
    kv = KeyedVectors(vectors.shape[1])
    kv.add_vectors(words, vectors)
    for name in files:
        human, cosines, skipped = [], [], 0
        for line in open(name, encoding="utf-8"):
            parts = line.split()
            if not parts or parts[0].startswith("#"):
                continue
            a, b = find(parts[0]), find(parts[1])
            if a is None or b is None:
                skipped += 1
                continue
            human.append(float(parts[2]))
            cosines.append(float(np.dot(vectors[a].astype(np.float64), vectors[b].astype(np.float64))))
        rho = spearmanr(human, cosines).correlation
        print(f"scipy  spearman {rho:.3f} over {len(human)} pairs ({skipped} skipped)  {name}")
        _, (g_rho, _), oov = kv.evaluate_word_pairs(name, restrict_vocab=limit, case_insensitive=True)
        print(f"gensim spearman {g_rho:.3f}, {oov:.1f}% of pairs out of vocabulary  {name}")


if __name__ == "__main__":
    main()
