"""Is a Mach-O file built for the processor asked, and, where it carries one, is its ad-hoc code
signature whole? Apple silicon refuses to start code whose signature does not match its pages.

    python3 macho.py ARCH FILE...      (ARCH: arm64 or x64)
"""
import hashlib
import struct
import sys

CPU = {"arm64": 0x0100000C, "x64": 0x01000007}
LC_CODE_SIGNATURE = 0x1D
CODE_DIRECTORY = 0xFADE0C02


def check(path, arch):
    with open(path, "rb") as file:
        data = file.read()
    magic, cpu = struct.unpack_from("<Ii", data, 0)
    if magic != 0xFEEDFACF:
        return "not a 64-bit Mach-O file"
    if cpu != CPU[arch]:
        return f"built for CPU 0x{cpu:x}, not {arch}"
    count = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    signature = None
    for _ in range(count):
        command, size = struct.unpack_from("<II", data, offset)
        if command == LC_CODE_SIGNATURE:
            signature = struct.unpack_from("<II", data, offset + 8)
        offset += size
    if signature is None:
        return "unsigned" if arch == "x64" else "unsigned: Apple silicon will not start it"
    start, _ = signature
    blob_count = struct.unpack_from(">I", data, start + 8)[0]
    for i in range(blob_count):
        _, blob = struct.unpack_from(">II", data, start + 12 + 8 * i)
        directory = start + blob
        if struct.unpack_from(">I", data, directory)[0] != CODE_DIRECTORY:
            continue
        (hash_offset, _, _, code_slots, code_limit, hash_size, hash_type, _, page_shift) = struct.unpack_from(
            ">IIIIIBBBB", data, directory + 16)
        if hash_type != 2 or hash_size != 32:
            return f"signed with hash type {hash_type}, not SHA-256"
        page = 1 << page_shift
        for slot in range(code_slots):
            chunk = data[slot * page:min((slot + 1) * page, code_limit)]
            wanted = data[directory + hash_offset + 32 * slot:directory + hash_offset + 32 * (slot + 1)]
            if hashlib.sha256(chunk).digest() != wanted:
                return f"its signature does not match page {slot}: the file was changed after signing"
        return None
    return "its signature has no code directory"


def main():
    arch, paths = sys.argv[1], sys.argv[2:]
    failed = False
    for path in paths:
        problem = check(path, arch)
        # Only Apple silicon insists on a signature; an Intel Mac runs unsigned code.
        if problem in (None, "unsigned"):
            print(f"{path}: Mach-O for {arch}, {'signature whole' if problem is None else 'unsigned'}")
        else:
            print(f"{path}: {problem}")
            failed = True
    if failed:
        sys.exit(1)


if __name__ == "__main__":
    main()
