"""Writes COUNT distinct searchable words of a model, spread over its whole vocabulary, one a
line and URL-encoded, for load clients that must not be answered from the neighbour cache.

    /usr/bin/python3 bench/load/words.py MODEL.lexmodel COUNT OUT
"""
import os
import sys
import urllib.parse

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "reference"))
import lexmodel  # noqa: E402


def main():
    path, count, out = sys.argv[1], int(sys.argv[2]), sys.argv[3]
    words, _ = lexmodel.read(path)
    limit = lexmodel.representable(len(words))
    count = min(count, limit)
    chosen, seen = [], set()
    i = 0
    while len(chosen) < count:
        word = words[(i * 7919) % limit] if i < limit else words[i - limit]
        if word not in seen:
            seen.add(word)
            chosen.append(word)
        i += 1
    with open(out, "w", encoding="utf-8") as f:
        f.writelines(urllib.parse.quote(w, safe="") + "\n" for w in chosen)


if __name__ == "__main__":
    main()
