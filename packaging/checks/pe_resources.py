"""What a Windows executable carries: its subsystem, icons and version information.

    python3 pe_resources.py FILE VERSION

Fails unless FILE is a 64-bit PE for x64 that opens no console (the GUI subsystem), with an icon
group of several sizes up to 256 and version information whose file and product versions are
VERSION's numbers.
"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def sections(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        sys.exit("not a PE file")
    machine, count, _, _, _, optional_size, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    table = optional + optional_size
    found = []
    for i in range(count):
        name, vsize, vaddr, rsize, raddr = struct.unpack_from("<8sIIII", data, table + 40 * i)
        found.append((name.rstrip(b"\0"), vaddr, vsize, raddr))
    return machine, magic, subsystem, found


def resources(data, rsrc):
    """Every leaf as (type, name, bytes)."""
    _, vaddr, _, raddr = rsrc
    leaves = []

    def walk(offset, path):
        named, ids = struct.unpack_from("<HH", data, raddr + offset + 12)
        for i in range(named + ids):
            ident, target = struct.unpack_from("<II", data, raddr + offset + 16 + 8 * i)
            if target & 0x80000000:
                walk(target & 0x7FFFFFFF, path + [ident])
            else:
                rva, size = struct.unpack_from("<II", data, raddr + target)
                start = rva - vaddr + raddr
                leaves.append((path[0], path[1] if len(path) > 1 else ident, data[start:start + size]))

    walk(0, [])
    return leaves


def main():
    path, version = sys.argv[1], sys.argv[2]
    with open(path, "rb") as file:
        data = file.read()
    machine, magic, subsystem, found = sections(data)
    problems = []
    if machine != 0x8664 or magic != 0x20B:
        problems.append("not a 64-bit x64 executable")
    if subsystem != 2:
        problems.append(f"subsystem {subsystem}, not the GUI's (2): a console would open beside the game")
    rsrc = next((s for s in found if s[0] == b".rsrc"), None)
    if rsrc is None:
        sys.exit(f"{path}: no resources at all")
    leaves = resources(data, rsrc)
    groups = [body for kind, _, body in leaves if kind == RT_GROUP_ICON]
    icons = [kind for kind, _, _ in leaves if kind == RT_ICON]
    sizes = []
    if groups:
        count = struct.unpack_from("<H", groups[0], 4)[0]
        sizes = sorted({(groups[0][6 + 14 * i] or 256) for i in range(count)})
    if len(sizes) < 4 or sizes[-1] != 256 or len(icons) < len(sizes):
        problems.append(f"icon sizes {sizes}: wanted several, up to 256")
    numbers = tuple(int(part) for part in version.split("-")[0].split("."))
    info = next((body for kind, _, body in leaves if kind == RT_VERSION), b"")
    fixed = info.find(struct.pack("<I", 0xFEEF04BD))
    if fixed < 0:
        problems.append("no version information")
        file_version = product_version = None
    else:
        ms, ls, pms, pls = struct.unpack_from("<IIII", info, fixed + 8)
        file_version = (ms >> 16, ms & 0xFFFF, ls >> 16)
        product_version = (pms >> 16, pms & 0xFFFF, pls >> 16)
        if file_version != numbers or product_version != numbers:
            problems.append(f"version {file_version}/{product_version}, wanted {numbers}")
    product = "Malletra".encode("utf-16-le") in info
    if not product:
        problems.append("the product name is not Malletra")
    print(f"{path}: x64 GUI executable, icons {sizes}, file version {file_version}, product {'Malletra' if product else '?'}")
    if problems:
        sys.exit(f"{path}: " + "; ".join(problems))


if __name__ == "__main__":
    main()
