"""Readers for the binary formats the download packages hold: PE (Windows), Mach-O (macOS), ELF (Linux), and the
icon files (.ico, .icns, PNG). Standard library only; each reader takes bytes and raises FormatError on anything
it cannot read, so a damaged file fails the check rather than passing it."""
import re
import struct


class FormatError(ValueError):
    pass


def _unpack(fmt, data, offset):
    size = struct.calcsize(fmt)
    if offset < 0 or offset + size > len(data):
        raise FormatError(f"truncated: {size} bytes wanted at {offset} of {len(data)}")
    return struct.unpack_from(fmt, data, offset)


# ---- PE ------------------------------------------------------------------------------------------------------

PE_MACHINE_X64 = 0x8664
PE_SUBSYSTEM_GUI, PE_SUBSYSTEM_CONSOLE = 2, 3
RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24


class Pe:
    """The parts of a PE file the packages are checked by: machine, subsystem, resources, the CLR header."""

    def __init__(self, data):
        self.data = data
        if data[:2] != b"MZ":
            raise FormatError("no MZ header")
        (pe,) = _unpack("<I", data, 0x3C)
        if data[pe:pe + 4] != b"PE\0\0":
            raise FormatError("no PE signature")
        self.machine, nsections, _, _, _, opt_size, self.characteristics = _unpack("<HHIIIHH", data, pe + 4)
        opt = pe + 24
        (magic,) = _unpack("<H", data, opt)
        self.pe32plus = magic == 0x20B
        if magic not in (0x10B, 0x20B):
            raise FormatError(f"unknown optional header magic {magic:#x}")
        (self.subsystem,) = _unpack("<H", data, opt + 68)
        dirs = opt + (112 if self.pe32plus else 96)
        (ndirs,) = _unpack("<I", data, dirs - 4)
        self.directories = [_unpack("<II", data, dirs + 8 * i) for i in range(min(ndirs, 16))]
        table = opt + opt_size
        self.sections = []
        for i in range(nsections):
            name, vsize, rva, rawsize, rawptr = _unpack("<8sIIII", data, table + 40 * i)
            self.sections.append((name.rstrip(b"\0").decode("ascii", "replace"), rva, max(vsize, rawsize), rawptr, rawsize))

    @property
    def is_dll(self):
        return bool(self.characteristics & 0x2000)

    def offset(self, rva):
        for _, start, size, rawptr, rawsize in self.sections:
            if start <= rva < start + size:
                if rva - start >= rawsize:
                    raise FormatError(f"RVA {rva:#x} lies past its section's file data")
                return rawptr + rva - start
        raise FormatError(f"RVA {rva:#x} is in no section")

    def directory(self, index):
        return self.directories[index] if index < len(self.directories) else (0, 0)

    def resources(self):
        """{type: {name: {language: bytes}}}, names and types as ints or strings."""
        rva, size = self.directory(2)
        if not rva:
            return {}
        base = self.offset(rva)

        def entry_name(value):
            if value & 0x80000000:
                p = base + (value & 0x7FFFFFFF)
                (n,) = _unpack("<H", self.data, p)
                return self.data[p + 2:p + 2 + 2 * n].decode("utf-16-le")
            return value

        def walk(offset, depth):
            _, _, _, _, named, ids = _unpack("<IIHHHH", self.data, base + offset)
            out = {}
            for i in range(named + ids):
                name, target = _unpack("<II", self.data, base + offset + 16 + 8 * i)
                if target & 0x80000000:
                    if depth >= 2:
                        raise FormatError("resource tree deeper than type/name/language")
                    out[entry_name(name)] = walk(target & 0x7FFFFFFF, depth + 1)
                else:
                    data_rva, data_size, _, _ = _unpack("<IIII", self.data, base + target)
                    start = self.offset(data_rva)
                    out[entry_name(name)] = self.data[start:start + data_size]
            return out

        return walk(0, 0)

    def readytorun(self):
        """True when the CLR header points at a ReadyToRun header (code compiled ahead of time)."""
        rva, _ = self.directory(14)
        if not rva:
            return False
        cor = self.offset(rva)
        native_rva, _ = _unpack("<II", self.data, cor + 64)
        if not native_rva:
            return False
        return self.data[self.offset(native_rva):self.offset(native_rva) + 4] == b"RTR\0"

    def is_managed(self):
        return bool(self.directory(14)[0])


def pe_version_strings(blob):
    """The StringFileInfo key/value pairs of an RT_VERSION resource (ProductName, FileVersion, ...)."""
    strings = {}

    def node(p, end):
        length, value_len, kind = _unpack("<HHH", blob, p)
        if length == 0:
            raise FormatError("empty version node")
        key_end = blob.index(b"\0\0", p + 6)
        while (key_end - (p + 6)) % 2:
            key_end = blob.index(b"\0\0", key_end + 1)
        key = blob[p + 6:key_end].decode("utf-16-le")
        value = (key_end + 2 + 3) & ~3
        return key, length, value_len, kind, value, min(p + length, end)

    def children(p, end):
        while p < end:
            key, length, value_len, kind, value, node_end = node(p, end)
            yield key, value_len, kind, value, node_end
            p = (p + length + 3) & ~3

    key, length, value_len, _, value, end = node(0, len(blob))
    if key != "VS_VERSION_INFO":
        raise FormatError(f"version resource starts with {key!r}")
    first_child = (value + value_len + 3) & ~3
    for key, _, _, value, node_end in children(first_child, end):
        if key != "StringFileInfo":
            continue
        for _, _, _, table_value, table_end in children(value, node_end):
            for name, vlen, kind, svalue, _ in children(table_value, table_end):
                text = blob[svalue:svalue + 2 * vlen].decode("utf-16-le") if kind == 1 else ""
                strings[name] = text.rstrip("\0")
    return strings


def group_icon_sizes(blob):
    """(width, height, icon id) of each image a RT_GROUP_ICON names; 0 in the header means 256."""
    _, kind, count = _unpack("<HHH", blob, 0)
    if kind != 1:
        raise FormatError("group icon of a cursor")
    out = []
    for i in range(count):
        w, h, _, _, _, _, _, ident = _unpack("<BBBBHHIH", blob, 6 + 14 * i)
        out.append((w or 256, h or 256, ident))
    return out


# ---- Mach-O --------------------------------------------------------------------------------------------------

CPU_X86_64, CPU_ARM64 = 0x01000007, 0x0100000C
MACHO_ARCH_BY_RID = {"osx-x64": CPU_X86_64, "osx-arm64": CPU_ARM64}
MACHO_NAMES = {CPU_X86_64: "x86_64", CPU_ARM64: "arm64"}
_MH_MAGIC_64, _FAT_MAGIC = 0xFEEDFACF, 0xCAFEBABE
MH_EXECUTE, MH_DYLIB = 2, 6


def is_macho(data):
    return len(data) >= 4 and (struct.unpack_from("<I", data)[0] == _MH_MAGIC_64 or struct.unpack_from(">I", data)[0] == _FAT_MAGIC)


def is_macho_file(path):
    with open(path, "rb") as f:
        return is_macho(f.read(4))


def macho_slices(data):
    """{cputype: (offset, size)}: one slice for a thin file, one per architecture for a universal one."""
    if len(data) >= 4 and struct.unpack_from(">I", data)[0] == _FAT_MAGIC:
        (n,) = _unpack(">I", data, 4)
        out = {}
        for i in range(n):
            cpu, _, off, size, _ = _unpack(">IIIII", data, 8 + 20 * i)
            out[cpu] = (off, size)
        return out
    magic, cpu = _unpack("<II", data, 0)
    if magic != _MH_MAGIC_64:
        raise FormatError("not a 64-bit Mach-O file")
    return {cpu: (0, len(data))}


def macho_info(data, cpu):
    """(filetype, minimum macOS as 'X.Y[.Z]' or None, code-signed?) of one architecture's slice."""
    slices = macho_slices(data)
    if cpu not in slices:
        raise FormatError(f"no {MACHO_NAMES.get(cpu, hex(cpu))} code in it")
    off, _ = slices[cpu]
    magic, scpu, _, filetype, ncmds, _, _, _ = _unpack("<IIIIIIII", data, off)
    if magic != _MH_MAGIC_64 or scpu != cpu:
        raise FormatError("slice header does not match its architecture")
    p, minimum, signed = off + 32, None, False
    for _ in range(ncmds):
        cmd, size = _unpack("<II", data, p)
        if cmd == 0x32:  # LC_BUILD_VERSION
            platform, minos = _unpack("<II", data, p + 8)
            if platform == 1:
                minimum = _nibble_version(minos)
        elif cmd == 0x24 and minimum is None:  # LC_VERSION_MIN_MACOSX
            minimum = _nibble_version(_unpack("<I", data, p + 8)[0])
        elif cmd == 0x1D:  # LC_CODE_SIGNATURE
            signed = True
        if size < 8:
            raise FormatError("load command of size < 8")
        p += size
    return filetype, minimum, signed


def _nibble_version(v):
    major, minor, patch = v >> 16, (v >> 8) & 0xFF, v & 0xFF
    return f"{major}.{minor}" + (f".{patch}" if patch else "")


def version_key(text):
    return tuple(int(x) for x in text.split("."))


def macho_min_os(path, cpu):
    with open(path, "rb") as f:
        return macho_info(f.read(), cpu)[1] or "10.13"


# ---- ELF -----------------------------------------------------------------------------------------------------

ELF_MACHINE_X86_64 = 62
ET_EXEC, ET_DYN = 2, 3


def elf_header(data):
    """(class 64?, little-endian?, e_type, e_machine)."""
    if data[:4] != b"\x7fELF":
        raise FormatError("no ELF magic")
    ei_class, ei_data = data[4], data[5]
    e_type, e_machine = _unpack("<HH" if ei_data == 1 else ">HH", data, 16)
    return ei_class == 2, ei_data == 1, e_type, e_machine


def elf_needed_glibc(path):
    """The newest GLIBC_x.y symbol version the file asks for ('2.17' when it names none)."""
    with open(path, "rb") as f:
        data = f.read()
    found = {m.group(1).decode() for m in re.finditer(rb"GLIBC_(\d+\.\d+(?:\.\d+)?)\0", data)}
    return max(found, key=version_key) if found else "2.17"


# ---- Icons ---------------------------------------------------------------------------------------------------

PNG_SIGNATURE = b"\x89PNG\r\n\x1a\n"


def png_size(data):
    if data[:8] != PNG_SIGNATURE or data[12:16] != b"IHDR":
        raise FormatError("not a PNG")
    return _unpack(">II", data, 16)


def icns_entries(data):
    """{type: bytes} of an .icns file."""
    if data[:4] != b"icns":
        raise FormatError("no icns magic")
    (total,) = _unpack(">I", data, 4)
    if total != len(data):
        raise FormatError(f"icns says {total} bytes, the file has {len(data)}")
    out, p = {}, 8
    while p < total:
        kind, size = _unpack(">4sI", data, p)
        if size < 8 or p + size > total:
            raise FormatError(f"icns entry {kind!r} overruns the file")
        out[kind.decode("ascii")] = data[p + 8:p + size]
        p += size
    return out


# icns slot: (pixel size) for the PNG-holding slots.
ICNS_PNG_SLOTS = {"icp4": 16, "icp5": 32, "icp6": 64, "ic07": 128, "ic08": 256, "ic09": 512, "ic10": 1024,
                  "ic11": 32, "ic12": 64, "ic13": 256, "ic14": 512}
