#!/usr/bin/env python3
"""Checks a Windows program for the release: windowed (GUI subsystem), 64-bit, and carrying the given icon.

usage: inspect-exe.py PROGRAM.exe ICON.ico
Exits 1 with one line per problem.
"""
import struct
import sys

RT_ICON, RT_GROUP_ICON = 3, 14


def sections(data, pe):
    count = struct.unpack_from("<H", data, pe + 6)[0]
    optional = struct.unpack_from("<H", data, pe + 20)[0]
    at = pe + 24 + optional
    for i in range(count):
        name, vsize, vaddr, rsize, raddr = struct.unpack_from("<8sIIII", data, at + 40 * i)
        yield vaddr, max(vsize, rsize), raddr


def resources(data, pe, rva):
    """Every (type, id, bytes) leaf of the resource tree that starts at the RVA."""
    secs = list(sections(data, pe))

    def offset(address):
        for vaddr, size, raddr in secs:
            if vaddr <= address < vaddr + size:
                return address - vaddr + raddr
        raise ValueError("address outside every section")

    root = offset(rva)

    def directory(at):
        named, numbered = struct.unpack_from("<HH", data, at + 12)
        for i in range(named + numbered):
            ident, target = struct.unpack_from("<II", data, at + 16 + 8 * i)
            yield ident, target

    for kind, t1 in directory(root):
        for ident, t2 in directory(root + (t1 & 0x7FFFFFFF)):
            for _, t3 in directory(root + (t2 & 0x7FFFFFFF)):
                address, size = struct.unpack_from("<II", data, root + t3)
                yield kind, ident, data[offset(address):offset(address) + size]


def main(program, icon):
    data = open(program, "rb").read()
    problems = []
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        print(f"{program}: not a PE file")
        return 1
    magic = struct.unpack_from("<H", data, pe + 24)[0]
    subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
    if magic != 0x20B:
        problems.append("not a 64-bit program")
    if subsystem != 2:
        problems.append(f"subsystem {subsystem}, not 2 (a windowed program)")
    directories = pe + 24 + (112 if magic == 0x20B else 96)
    rva, _ = struct.unpack_from("<II", data, directories + 2 * 8)
    leaves = list(resources(data, pe, rva)) if rva else []
    icons = [bytes(b) for kind, _, b in leaves if kind == RT_ICON]
    if not any(kind == RT_GROUP_ICON for kind, _, _ in leaves):
        problems.append("no icon group resource")
    wanted = open(icon, "rb").read()
    count = struct.unpack_from("<H", wanted, 4)[0]
    for i in range(count):
        size, offset = struct.unpack_from("<II", wanted, 6 + 16 * i + 8)
        if wanted[offset:offset + size] not in icons:
            problems.append(f"icon image {i + 1} of {icon} is not in the program")
    for problem in problems:
        print(f"{program}: {problem}")
    if not problems:
        print(f"{program}: windowed 64-bit program with {len(icons)} icon images")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(*sys.argv[1:3]))
