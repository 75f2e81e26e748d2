#!/usr/bin/env python3
"""Tests of the packaging scripts without a real build: a Linux package laid out by package.py from a made-up
published folder must pass check.py, and each fault put into it must fail the check with its own message; the
format readers are tried on the committed icons and on small hand-made Mach-O files.

    python3 -m unittest discover -s tools/package -p 'test_*.py'"""
import os
import shutil
import struct
import sys
import tarfile
import tempfile
import unittest

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import check  # noqa: E402
import formats  # noqa: E402
import package  # noqa: E402

VERSION = "9.8.7"


def fake_elf(machine=formats.ELF_MACHINE_X86_64, extra=b""):
    head = b"\x7fELF" + bytes([2, 1, 1]) + bytes(9) + struct.pack("<HH", formats.ET_DYN, machine)
    return head + bytes(64 - len(head)) + extra


def fake_macho(cpu, filetype=formats.MH_EXECUTE, minos=(12, 0), signed=True):
    cmds = struct.pack("<IIIIII", 0x32, 24, 1, (minos[0] << 16) | (minos[1] << 8), 0, 0)
    if signed:
        cmds += struct.pack("<IIII", 0x1D, 16, 0, 0)
    return struct.pack("<IIIIIIII", 0xFEEDFACF, cpu, 0, filetype, 2 if signed else 1, len(cmds), 0, 0) + cmds


def fat(*slices):
    head = struct.pack(">II", 0xCAFEBABE, len(slices))
    offset, body, table = 4096, b"", b""
    for cpu, data in slices:
        table += struct.pack(">IIIII", cpu, 0, offset + len(body), len(data), 12)
        body += data
    return (head + table).ljust(offset, b"\0") + body


class LinuxPackage(unittest.TestCase):
    """package.py lays a published folder out; check.py reads the tarball back."""

    @classmethod
    def setUpClass(cls):
        cls.tmp = tempfile.mkdtemp(prefix="tileorchard-pkgtest-")
        cls.publish = os.path.join(cls.tmp, "publish")
        os.makedirs(cls.publish)
        with open(os.path.join(cls.publish, "TileOrchard"), "wb") as f:
            f.write(fake_elf(extra=b"GLIBC_2.17\0GLIBC_2.34\0GLIBC_2.3.4\0"))
        for lib in check.LINUX_NATIVE:
            with open(os.path.join(cls.publish, lib), "wb") as f:
                f.write(fake_elf(extra=b"GLIBC_2.35\0" if lib == "libopenal.so" else b""))
        for name in ("TileOrchard.dbg", "TileOrchard.Game.pdb"):
            with open(os.path.join(cls.publish, name), "wb") as f:
                f.write(fake_elf())
        shutil.copytree(os.path.join(check.ROOT, "assets"), os.path.join(cls.publish, "assets"),
                        ignore=shutil.ignore_patterns("*.md", "*_contact.png"))
        cls.assets = check.repo_assets()

    @classmethod
    def tearDownClass(cls):
        shutil.rmtree(cls.tmp, ignore_errors=True)

    def build(self, change=None):
        """The package from the published folder, with change(folder) applied to its laid-out copy first."""
        out = tempfile.mkdtemp(dir=self.tmp)
        with tempfile.TemporaryDirectory(dir=self.tmp) as root:
            package.lay_out_linux(self.publish, root, VERSION, "linux-x64")
            if change:
                change(os.path.join(root, package.package_name(VERSION, "linux-x64")))
            target = os.path.join(out, package.archive_name(VERSION, "linux-x64"))
            package.write_tar(root, target)
        return target

    def faults(self, change=None):
        c, _ = check.check_linux(check.Package(self.build(change)), VERSION, self.assets)
        return c.faults

    def test_a_whole_package_passes_and_carries_what_a_player_needs(self):
        self.assertEqual([], self.faults())
        path = self.build()
        self.assertTrue(path.endswith("TileOrchard-9.8.7-linux-x64.tar.gz"))
        with tarfile.open(path) as t:
            members = {m.name: m for m in t.getmembers()}
        top = "TileOrchard-9.8.7-linux-x64/"
        for name in ("TileOrchard.dbg", "TileOrchard.Game.pdb"):  # debug symbols stay out of the download
            self.assertNotIn(top + name, members)
        self.assertEqual(0o755, members[top + "TileOrchard"].mode)
        self.assertEqual(0o755, members[top + "install.sh"].mode)
        self.assertEqual(0o644, members[top + "assets/ASSETS"].mode)
        with tarfile.open(path) as t:
            note = t.extractfile(top + "INSTALL.txt").read().decode()
        self.assertIn("glibc 2.35 or newer", note)  # the newest that the executable or a library asks for
        self.assertIn("TileOrchard 9.8.7", note)

    def test_the_same_files_make_the_same_archive(self):
        with open(self.build(), "rb") as a, open(self.build(), "rb") as b:
            self.assertEqual(a.read(), b.read())

    def test_each_fault_fails_the_check_by_name(self):
        def rm(rel):
            return lambda top: os.remove(os.path.join(top, rel))

        def write(rel, data):
            def change(top):
                with open(os.path.join(top, rel), "wb") as f:
                    f.write(data)
            return change

        def no_x(top):
            os.chmod(os.path.join(top, "TileOrchard"), 0o644)

        def edit_desktop(old, new):
            def change(top):
                p = os.path.join(top, "tileorchard.desktop")
                with open(p) as f:
                    text = f.read()
                with open(p, "w") as f:
                    f.write(text.replace(old, new))
            return change

        with open(os.path.join(package.ICONS, "png", "tileorchard-32.png"), "rb") as f:
            icon32 = f.read()
        cases = [
            (rm("libSDL2-2.0.so.0"), "native library missing"),
            (rm("TileOrchard"), "executable missing"),
            (no_x, "not marked executable"),
            (write("libopenal.so", fake_elf(machine=183)), "libopenal.so is not x86-64 ELF"),
            (rm("assets/levels/Level500.json"), "asset(s) missing"),
            (write("assets/atlas/fruit.json", b"{}"), "differ from the checkout's: atlas/fruit.json"),
            (rm("assets/ASSETS"), "no ASSETS marker"),
            (rm("icons/hicolor/48x48/apps/tileorchard.png"), "icon missing"),
            (write("icons/hicolor/64x64/apps/tileorchard.png", icon32), "icon 64x64 is (32, 32)"),
            (edit_desktop("Icon=tileorchard", "Icon=other"), "Icon is 'other'"),
            (edit_desktop("Categories=Game;", "Categories=Utility;"), "not in the Game category"),
            (write("icons/hicolor/32x32/apps/tileorchard.png", icon32[:-20] + bytes(8) + icon32[-12:]), "icon 32x32 is not the game's"),
            (rm("INSTALL.txt"), "install note missing"),
            (write("TileOrchard.dll", b"MZ"), "Linux download is the NativeAOT executable"),
        ]
        for change, message in cases:
            with self.subTest(message):
                faults = self.faults(change)
                self.assertTrue(any(message in f for f in faults), faults)


PACKAGES = os.environ.get("TILEORCHARD_PACKAGES", "")


@unittest.skipUnless(PACKAGES, "set TILEORCHARD_PACKAGES to a folder that tools/package/build.sh filled")
class RealPackages(unittest.TestCase):
    """The check on the Windows and macOS packages a build made, each with one fault put into its members."""

    @classmethod
    def setUpClass(cls):
        cls.version = check.repo_version()
        cls.assets = check.repo_assets()
        cls.read = {}
        for rid in ("win-x64", "osx-arm64", "osx-x64"):
            cls.read[rid] = check.Package(os.path.join(PACKAGES, package.archive_name(cls.version, rid)))

    def faults(self, rid, change):
        pkg = self.read[rid]
        saved = dict(pkg.files)
        try:
            change(pkg.files)
            c, _ = (check.check_windows(pkg, self.version, self.assets) if rid == "win-x64"
                    else check.check_macos(pkg, self.version, self.assets, rid))
            return c.faults
        finally:
            pkg.files.clear()
            pkg.files.update(saved)

    def assertFault(self, rid, change, message):
        faults = self.faults(rid, change)
        self.assertTrue(any(message in f for f in faults), f"{message!r} not in {faults}")

    def test_the_built_packages_pass(self):
        for rid in self.read:
            with self.subTest(rid):
                self.assertEqual([], self.faults(rid, lambda files: None))

    def test_windows_faults_fail_the_check(self):
        top = f"TileOrchard-{self.version}-win-x64/"

        def console(files):
            data = bytearray(files[top + "TileOrchard.exe"][0])
            pe = struct.unpack_from("<I", data, 0x3C)[0]
            struct.pack_into("<H", data, pe + 24 + 68, formats.PE_SUBSYSTEM_CONSOLE)
            files[top + "TileOrchard.exe"] = (bytes(data), False)

        def not_ahead(files):
            files[top + "TileOrchard.Game.dll"] = files[top + "FontStashSharp.Base.dll"]  # IL only

        def framework_dependent(files):
            files[top + "TileOrchard.runtimeconfig.json"] = (b'{"runtimeOptions": {"framework": {}}}', False)

        def other_icon(files):
            exe = files[top + "TileOrchard.exe"][0]
            icon = check.committed_icon(os.path.join("png", "tileorchard-256.png"))
            at = exe.index(icon)
            changed = icon[:40] + bytes(8) + icon[48:]
            files[top + "TileOrchard.exe"] = (exe[:at] + changed + exe[at + len(icon):], False)

        cases = [
            (lambda f: f.pop(top + "SDL2.dll"), "native library missing: " + top + "SDL2.dll"),
            (lambda f: f.pop(top + "TileOrchard.exe"), "executable missing"),
            (console, "would open a console window"),
            (not_ahead, "TileOrchard.Game.dll is not compiled ahead"),
            (framework_dependent, "not self-contained"),
            (other_icon, "icon is not the game's"),
            (lambda f: f.pop(top + "assets/levels/Level1.json"), "asset(s) missing"),
        ]
        for change, message in cases:
            with self.subTest(message):
                self.assertFault("win-x64", change, message)

    def test_macos_faults_fail_the_check(self):
        macos = "TileOrchard.app/Contents/MacOS/"

        def plist(change):
            def edit(files):
                import plistlib
                p = plistlib.loads(files["TileOrchard.app/Contents/Info.plist"][0])
                change(p)
                files["TileOrchard.app/Contents/Info.plist"] = (plistlib.dumps(p), False)
            return edit

        def assets_beside(files):
            for name in [n for n in files if n.startswith("TileOrchard.app/Contents/Resources/assets/")]:
                files[macos + name[len("TileOrchard.app/Contents/Resources/"):]] = files.pop(name)

        def other_arch(files):
            files[macos + "libopenal.dylib"] = (fake_macho(formats.CPU_X86_64, formats.MH_DYLIB), False)

        cases = [
            (lambda f: f.pop(macos + "libSDL2-2.0.0.dylib"), "native library missing"),
            (lambda f: f.__setitem__(macos + "TileOrchard", (f[macos + "TileOrchard"][0], False)), "not marked executable"),
            (other_arch, "libopenal.dylib: no arm64 code in it"),
            (lambda f: f.__setitem__(macos + "TileOrchard", (fake_macho(formats.CPU_ARM64, signed=False), True)),
             "has no code signature"),
            (plist(lambda p: p.pop("CFBundleIdentifier")), "Info.plist lacks CFBundleIdentifier"),
            (plist(lambda p: p.__setitem__("CFBundleShortVersionString", "0.0.1")), "CFBundleShortVersionString is '0.0.1'"),
            (plist(lambda p: p.__setitem__("LSMinimumSystemVersion", "10.9")), "older than the"),
            (plist(lambda p: p.__setitem__("NSHighResolutionCapable", False)), "NSHighResolutionCapable is False"),
            (assets_beside, "it belongs in Contents/Resources"),
            (lambda f: f.pop("TileOrchard.app/Contents/Resources/TileOrchard.icns"), "icon missing"),
        ]
        for change, message in cases:
            with self.subTest(message):
                self.assertFault("osx-arm64", change, message)


class Formats(unittest.TestCase):
    def test_the_committed_icons_hold_every_size(self):
        for size in package.LINUX_ICON_SIZES + [1024]:
            with open(os.path.join(package.ICONS, "png", f"tileorchard-{size}.png"), "rb") as f:
                self.assertEqual((size, size), formats.png_size(f.read()))
        with open(os.path.join(package.ICONS, "TileOrchard.icns"), "rb") as f:
            entries = formats.icns_entries(f.read())
        self.assertEqual(set(formats.ICNS_PNG_SLOTS), set(entries))
        for kind, body in entries.items():
            self.assertEqual((formats.ICNS_PNG_SLOTS[kind],) * 2, formats.png_size(body), kind)
        c = check.Checker("icns")
        with open(os.path.join(package.ICONS, "TileOrchard.icns"), "rb") as f:
            check.check_icns(c, f.read())
        self.assertEqual([], c.faults)

    def test_a_damaged_icns_is_refused(self):
        with open(os.path.join(package.ICONS, "TileOrchard.icns"), "rb") as f:
            data = f.read()
        with self.assertRaises(formats.FormatError):
            formats.icns_entries(data[:-10])
        c = check.Checker("icns")
        check.check_icns(c, data[:8] + data[8:].replace(b"ic10", b"xxxx"))
        self.assertTrue(any("no ic10" in f for f in c.faults), c.faults)

    def test_mach_o_slices_are_told_apart_by_architecture(self):
        arm = fake_macho(formats.CPU_ARM64, minos=(13, 3))
        self.assertEqual((formats.MH_EXECUTE, "13.3", True), formats.macho_info(arm, formats.CPU_ARM64))
        with self.assertRaises(formats.FormatError):
            formats.macho_info(arm, formats.CPU_X86_64)
        universal = fat((formats.CPU_X86_64, fake_macho(formats.CPU_X86_64, formats.MH_DYLIB, (10, 13), signed=False)),
                        (formats.CPU_ARM64, fake_macho(formats.CPU_ARM64, formats.MH_DYLIB, (11, 0))))
        self.assertTrue(formats.is_macho(universal))
        self.assertEqual((formats.MH_DYLIB, "10.13", False), formats.macho_info(universal, formats.CPU_X86_64))
        self.assertEqual((formats.MH_DYLIB, "11.0", True), formats.macho_info(universal, formats.CPU_ARM64))
        self.assertFalse(formats.is_macho(fake_elf()))

    def test_the_plist_asks_for_the_newest_macos_its_libraries_need(self):
        plist = package.info_plist("1.2.3", "12.0")
        for key in check.PLIST_KEYS:
            self.assertIn(key, plist)
        self.assertEqual(("1.2.3", "1.2.3", "12.0"),
                         (plist["CFBundleShortVersionString"], plist["CFBundleVersion"], plist["LSMinimumSystemVersion"]))
        self.assertEqual("12.0", max(["11.0", "12.0", "10.13"], key=formats.version_key))


if __name__ == "__main__":
    unittest.main()
