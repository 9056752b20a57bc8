"""Reads a .lexmodel file (the word service's binary model format) into words and a float32 matrix."""
import struct

import numpy as np


def read(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"LEXM":
        raise ValueError(f"{path}: not a word model file")
    _version, element, dims, count, word_bytes = struct.unpack_from("<HHIII", data, 4)
    header = 40 if _version >= 3 else 24  # version 3 added flags and a checksum
    words = data[header:header + word_bytes].decode("utf-8").split("\n")[:count]
    offset = (header + word_bytes + 7) & ~7
    dtype = np.float16 if element == 1 else np.float32
    vectors = np.frombuffer(data, dtype=dtype, count=count * dims, offset=offset).reshape(count, dims)
    return words, vectors.astype(np.float32)


def representable(count):
    """Words ranked strictly above 0.3 (1 - i/N > 0.3), as the service counts them."""
    return min(count, (7 * count + 9) // 10)
