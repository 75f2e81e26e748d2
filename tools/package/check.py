#!/usr/bin/env python3
"""Opens each download package in OUTDIR and fails when anything a run needs is missing or wrong.

    python3 tools/package/check.py OUTDIR [RID...]      (all four platforms by default)

For each package: its name (version from Directory.Build.props, platform); the executable and every native
library, by file format and architecture (PE x64, Mach-O arm64 / x86_64, ELF x86-64); the game's own assemblies
compiled ahead (ReadyToRun, or no assembly at all for the NativeAOT build); every file of assets/, byte for byte;
the icon (the Windows executable's icon and version resources, the bundle's .icns, the Linux PNG set); the
Info.plist's keys; the .desktop file and the install note. Then it runs the Linux package's executable: in a real
window under Xvfb for a screenshot (OUTDIR/TileOrchard-VERSION-linux-x64.png), headless with only XDG_DATA_HOME
set (the saves must land there); runs its install.sh and --uninstall; and runs the executable from inside the
other packages' layouts, beside TileOrchard.exe and in a
bundle's Contents/MacOS, where it must find the assets those packages carry (and fail once they are taken
away). Standard library only; prints one line per package and exits 1 on any fault."""
import hashlib
import io
import json
import os
import plistlib
import shutil
import stat
import subprocess
import sys
import tarfile
import tempfile
import xml.etree.ElementTree as ET
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(ROOT, "tools", "smoke"))
import formats  # noqa: E402
from formats import FormatError  # noqa: E402

APP = "TileOrchard"
RIDS = ["win-x64", "osx-arm64", "osx-x64", "linux-x64"]
WINDOWS_NATIVE = ["SDL2.dll", "openal.dll", "e_sqlite3.dll", "coreclr.dll", "clrjit.dll", "hostfxr.dll", "hostpolicy.dll"]
MACOS_NATIVE = ["libSDL2-2.0.0.dylib", "libopenal.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib", "libclrjit.dylib",
                "libhostfxr.dylib", "libhostpolicy.dylib"]
LINUX_NATIVE = ["libSDL2-2.0.so.0", "libopenal.so", "libe_sqlite3.so"]
GAME_ASSEMBLIES = ["TileOrchard.dll", "TileOrchard.Engine.dll", "TileOrchard.Engine.MonoGame.dll", "TileOrchard.Game.dll",
                   "TileOrchard.Platform.Desktop.dll"]
PLIST_KEYS = ["CFBundleIdentifier", "CFBundleName", "CFBundleDisplayName", "CFBundleExecutable", "CFBundleIconFile",
              "CFBundlePackageType", "CFBundleShortVersionString", "CFBundleVersion", "CFBundleInfoDictionaryVersion",
              "LSMinimumSystemVersion", "NSHighResolutionCapable"]
LINUX_ICON_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]


def committed_icon(name):
    with open(os.path.join(HERE, "icons", name), "rb") as f:
        return f.read()


def repo_version():
    tree = ET.parse(os.path.join(ROOT, "Directory.Build.props"))
    versions = [e.text.strip() for e in tree.iter("Version") if e.text]
    if len(versions) != 1:
        raise SystemExit(f"check: Directory.Build.props must set Version exactly once (found {versions})")
    return versions[0]


def repo_assets():
    """{relative path: sha256} of what the build puts into assets/: all of it but the notes and contact sheets."""
    base = os.path.join(ROOT, "assets")
    out = {}
    for dirpath, _, files in os.walk(base):
        for name in files:
            rel = os.path.relpath(os.path.join(dirpath, name), base).replace(os.sep, "/")
            if name.endswith(".md") or (rel.startswith("atlas/") and name.endswith("_contact.png")):
                continue
            with open(os.path.join(dirpath, name), "rb") as f:
                out[rel] = hashlib.sha256(f.read()).hexdigest()
    return out


class Package:
    """The members of a zip or tarball: name -> (bytes, executable?)."""

    def __init__(self, path):
        self.path = path
        self.files, self.dirs = {}, set()
        if path.endswith(".zip"):
            with zipfile.ZipFile(path) as z:
                for info in z.infolist():
                    if info.is_dir():
                        self.dirs.add(info.filename.rstrip("/"))
                        continue
                    mode = info.external_attr >> 16
                    self.files[info.filename] = (z.read(info), bool(mode & stat.S_IXUSR))
        else:
            with tarfile.open(path) as t:
                for m in t.getmembers():
                    if m.isdir():
                        self.dirs.add(m.name)
                    elif m.isfile():
                        self.files[m.name] = (t.extractfile(m).read(), bool(m.mode & stat.S_IXUSR))
                    else:
                        self.files[m.name] = (b"", False)  # a link: reported by the caller as missing content

    def get(self, name):
        return self.files.get(name, (None, False))


class Checker:
    def __init__(self, name):
        self.name = name
        self.faults = []

    def fail(self, text):
        self.faults.append(text)

    def need(self, pkg, path, what):
        data, _ = pkg.get(path)
        if data is None:
            self.fail(f"{what} missing: {path}")
        return data

    def executable_and_libraries(self, pkg, folder, libraries):
        """The Unix executable (with its x bit, or unzip leaves it unrunnable) and the named libraries beside it."""
        exe, executable = pkg.get(folder + APP)
        if exe is None:
            self.fail(f"executable missing: {folder}{APP}")
        elif not executable:
            self.fail(f"{folder}{APP} is not marked executable")
        for name in libraries:
            self.need(pkg, folder + name, "native library")

    def assets(self, pkg, prefix, expected):
        found = {n[len(prefix):]: hashlib.sha256(d).hexdigest() for n, (d, _) in pkg.files.items() if n.startswith(prefix)}
        missing = sorted(set(expected) - set(found))
        changed = sorted(n for n in expected if n in found and found[n] != expected[n])
        if missing:
            self.fail(f"{len(missing)} asset(s) missing under {prefix}: {', '.join(missing[:5])}{' ...' if len(missing) > 5 else ''}")
        if changed:
            self.fail(f"asset(s) differ from the checkout's: {', '.join(changed[:5])}")
        if "ASSETS" not in found:
            self.fail(f"no ASSETS marker under {prefix}: the game would not know the folder")
        return len(found)

    def ready_to_run(self, pkg, folder):
        for name in GAME_ASSEMBLIES:
            data = self.need(pkg, folder + name, "game assembly")
            if data is None:
                continue
            try:
                if not formats.Pe(data).readytorun():
                    self.fail(f"{name} is not compiled ahead (no ReadyToRun header)")
            except FormatError as e:
                self.fail(f"{name}: {e}")


def check_windows(pkg, version, assets):
    c = Checker("win-x64")
    top = f"{APP}-{version}-win-x64/"
    exe = c.need(pkg, top + f"{APP}.exe", "executable")
    if exe is not None:
        try:
            pe = formats.Pe(exe)
            if pe.machine != formats.PE_MACHINE_X64 or not pe.pe32plus or pe.is_dll:
                c.fail(f"{APP}.exe is not an x64 executable (machine {pe.machine:#x})")
            if pe.subsystem != formats.PE_SUBSYSTEM_GUI:
                c.fail(f"{APP}.exe would open a console window (subsystem {pe.subsystem})")
            check_pe_resources(c, pe, version)
        except FormatError as e:
            c.fail(f"{APP}.exe: {e}")
    for name in WINDOWS_NATIVE:
        c.need(pkg, top + name, "native library")
    natives = 0
    for name, (data, _) in sorted(pkg.files.items()):
        if not name.startswith(top) or not name.lower().endswith((".dll", ".exe")):
            continue
        try:
            pe = formats.Pe(data)
        except FormatError as e:
            c.fail(f"{name}: {e}")
            continue
        # An IL-only assembly runs on any machine; every native file must be x64 code.
        if not pe.is_managed() or pe.readytorun():
            natives += 1
            if pe.machine != formats.PE_MACHINE_X64:
                c.fail(f"{name} is not x64 code (machine {pe.machine:#x})")
    c.ready_to_run(pkg, top)
    config = c.need(pkg, top + f"{APP}.runtimeconfig.json", "runtime configuration")
    if config is not None and "includedFrameworks" not in json.loads(config).get("runtimeOptions", {}):
        c.fail("not self-contained: a player would need the .NET runtime installed")
    n = c.assets(pkg, top + "assets/", assets)
    return c, f"{natives} x64 PE files, {n} assets"


def check_pe_resources(c, pe, version):
    res = pe.resources()
    groups = res.get(formats.RT_GROUP_ICON, {})
    icons = res.get(formats.RT_ICON, {})
    if not groups:
        c.fail(f"{APP}.exe has no icon (no RT_GROUP_ICON resource)")
    for name, langs in groups.items():
        for blob in langs.values():
            sizes = formats.group_icon_sizes(blob)
            if not any(w == 256 for w, _, _ in sizes):
                c.fail("the executable's icon has no 256 x 256 image")
            big = [next(iter(icons.get(i, {}).values()), None) for w, _, i in sizes if w == 256]
            if big and big[0] != committed_icon(os.path.join("png", "tileorchard-256.png")):
                c.fail("the executable's icon is not the game's (its 256 x 256 image differs from tools/package/icons)")
            for w, h, ident in sizes:
                image = next(iter(icons.get(ident, {}).values()), None)
                if image is None:
                    c.fail(f"icon image {ident} ({w}x{h}) is named by the icon group but missing")
                elif image[:8] == formats.PNG_SIGNATURE and formats.png_size(image) != (w, h):
                    c.fail(f"icon image {ident} is {formats.png_size(image)}, the group says {w}x{h}")
    version_blobs = [b for langs in res.get(formats.RT_VERSION, {}).values() for b in langs.values()]
    if not version_blobs:
        c.fail(f"{APP}.exe has no version resource (file properties)")
        return
    strings = formats.pe_version_strings(version_blobs[0])
    if strings.get("ProductName") != APP:
        c.fail(f"file properties: ProductName is {strings.get('ProductName')!r}")
    for key in ("ProductVersion", "FileVersion"):
        if not strings.get(key, "").startswith(version):
            c.fail(f"file properties: {key} is {strings.get(key)!r}, not version {version}")


def check_macos(pkg, version, assets, rid):
    c = Checker(rid)
    cpu = formats.MACHO_ARCH_BY_RID[rid]
    contents = f"{APP}.app/Contents/"
    macos = contents + "MacOS/"
    c.executable_and_libraries(pkg, macos, MACOS_NATIVE)
    newest_min, machos = "0.0", 0
    for name, (data, x) in sorted(pkg.files.items()):
        if not name.startswith(macos) or not formats.is_macho(data):
            continue
        machos += 1
        try:
            filetype, minimum, signed = formats.macho_info(data, cpu)
            if name.endswith(".dylib") and filetype != formats.MH_DYLIB:
                c.fail(f"{name} is not a dynamic library (file type {filetype})")
            if name == macos + APP and filetype != formats.MH_EXECUTE:
                c.fail(f"{name} is not an executable (file type {filetype})")
            # Apple silicon runs no unsigned code; an ad-hoc signature is enough for a download.
            if cpu == formats.CPU_ARM64 and not signed:
                c.fail(f"{name} has no code signature: Apple silicon would refuse to run it")
            if minimum and formats.version_key(minimum) > formats.version_key(newest_min):
                newest_min = minimum
        except FormatError as e:
            c.fail(f"{name}: {e}")
    if machos == 0:
        c.fail("no Mach-O file in Contents/MacOS")
    if any(n.startswith(macos + "assets/") for n in pkg.files):
        c.fail("assets/ is in Contents/MacOS; it belongs in Contents/Resources")
    c.ready_to_run(pkg, macos)
    n = c.assets(pkg, contents + "Resources/assets/", assets)
    plist_data = c.need(pkg, contents + "Info.plist", "Info.plist")
    if plist_data is not None:
        try:
            plist = plistlib.loads(plist_data)
        except (plistlib.InvalidFileException, ValueError) as e:
            c.fail(f"Info.plist does not parse: {e}")
            plist = {}
        for key in PLIST_KEYS:
            if key not in plist:
                c.fail(f"Info.plist lacks {key}")
        expect = {"CFBundleExecutable": APP, "CFBundlePackageType": "APPL", "CFBundleShortVersionString": version,
                  "CFBundleVersion": version, "NSHighResolutionCapable": True}
        for key, value in expect.items():
            if key in plist and plist[key] != value:
                c.fail(f"Info.plist: {key} is {plist[key]!r}, expected {value!r}")
        if "." not in str(plist.get("CFBundleIdentifier", "")):
            c.fail(f"Info.plist: CFBundleIdentifier {plist.get('CFBundleIdentifier')!r} is not a reverse-DNS id")
        minimum = str(plist.get("LSMinimumSystemVersion", "0"))
        if formats.version_key(minimum) < formats.version_key(newest_min):
            c.fail(f"Info.plist: LSMinimumSystemVersion {minimum} is older than the {newest_min} the libraries need")
        icon = plist.get("CFBundleIconFile", "")
        icon_path = contents + "Resources/" + (icon if icon.endswith(".icns") else icon + ".icns")
        icns = c.need(pkg, icon_path, "icon")
        if icns is not None:
            check_icns(c, icns)
            if icns != committed_icon(f"{APP}.icns"):
                c.fail(f"{icon_path} is not the game's icon (it differs from tools/package/icons)")
    return c, f"{machos} Mach-O {formats.MACHO_NAMES[cpu]} files, {n} assets, macOS {newest_min}+"


def check_icns(c, data):
    try:
        entries = formats.icns_entries(data)
    except FormatError as e:
        c.fail(f"icon: {e}")
        return
    for kind in ("ic07", "ic08", "ic09", "ic10"):
        if kind not in entries:
            c.fail(f"icon: no {kind} ({formats.ICNS_PNG_SLOTS[kind]} px) image")
    for kind, body in entries.items():
        size = formats.ICNS_PNG_SLOTS.get(kind)
        if size and body[:8] == formats.PNG_SIGNATURE and formats.png_size(body) != (size, size):
            c.fail(f"icon: {kind} holds {formats.png_size(body)}, not {size}x{size}")


def check_linux(pkg, version, assets):
    c = Checker("linux-x64")
    top = f"{APP}-{version}-linux-x64/"
    c.executable_and_libraries(pkg, top, LINUX_NATIVE)
    elfs = 0
    for name, (data, _) in sorted(pkg.files.items()):
        if not name.startswith(top) or data[:4] != b"\x7fELF":
            continue
        elfs += 1
        try:
            is64, little, e_type, machine = formats.elf_header(data)
            if not (is64 and little and machine == formats.ELF_MACHINE_X86_64):
                c.fail(f"{name} is not x86-64 ELF (machine {machine})")
            if name == top + APP and e_type not in (formats.ET_EXEC, formats.ET_DYN):
                c.fail(f"{name} is not an executable (type {e_type})")
        except FormatError as e:
            c.fail(f"{name}: {e}")
    if pkg.get(top + f"{APP}.dll")[0] is not None:
        c.fail("TileOrchard.dll is in the package: the Linux download is the NativeAOT executable")
    n = c.assets(pkg, top + "assets/", assets)
    for size in LINUX_ICON_SIZES:
        png = c.need(pkg, top + f"icons/hicolor/{size}x{size}/apps/tileorchard.png", "icon")
        if png is not None and formats.png_size(png) != (size, size):
            c.fail(f"icon {size}x{size} is {formats.png_size(png)}")
        elif png is not None and png != committed_icon(os.path.join("png", f"tileorchard-{size}.png")):
            c.fail(f"icon {size}x{size} is not the game's (it differs from tools/package/icons)")
    desktop = c.need(pkg, top + "tileorchard.desktop", "desktop file")
    if desktop is not None:
        lines = desktop.decode("utf-8").splitlines()
        if not lines or lines[0] != "[Desktop Entry]":
            c.fail("tileorchard.desktop does not start with [Desktop Entry]")
        keys = dict(line.split("=", 1) for line in lines[1:] if "=" in line and not line.startswith("#"))
        for key, value in {"Type": "Application", "Name": APP, "Icon": "tileorchard", "Terminal": "false"}.items():
            if keys.get(key) != value:
                c.fail(f"tileorchard.desktop: {key} is {keys.get(key)!r}, expected {value!r}")
        if APP not in keys.get("Exec", ""):
            c.fail("tileorchard.desktop: Exec does not start TileOrchard")
        if "Game" not in keys.get("Categories", "").split(";"):
            c.fail("tileorchard.desktop: not in the Game category")
    note = c.need(pkg, top + "INSTALL.txt", "install note")
    if note is not None and version not in note.decode("utf-8", "replace"):
        c.fail("INSTALL.txt does not name the version")
    if not pkg.get(top + "install.sh")[1]:
        c.fail("install.sh missing or not executable")
    return c, f"{elfs} ELF x86-64 files, {n} assets"


# ---- Runs of the Linux executable --------------------------------------------------------------------------------

def run(cmd, cwd, env=None, timeout=120):
    e = dict(os.environ)
    e.update(env or {})
    try:
        p = subprocess.run(cmd, cwd=cwd, env=e, capture_output=True, text=True, timeout=timeout)
        return p.returncode, p.stdout + p.stderr
    except subprocess.TimeoutExpired:
        return -1, f"no end after {timeout} s"


def unpack(path, dest):
    if path.endswith(".zip"):
        with zipfile.ZipFile(path) as z:
            for info in z.infolist():
                z.extract(info, dest)
                mode = info.external_attr >> 16
                if mode & stat.S_IXUSR:
                    target = os.path.join(dest, info.filename)
                    os.chmod(target, os.stat(target).st_mode | 0o111)
    else:
        with tarfile.open(path) as t:
            t.extractall(dest, filter="data")


def runs(c, out, version, packages, tmp):
    linux = os.path.join(tmp, "linux")
    unpack(packages["linux-x64"], linux)
    folder = os.path.join(linux, f"{APP}-{version}-linux-x64")
    game = os.path.join(folder, APP)
    elsewhere = os.path.join(tmp, "cwd")  # no assets/ above it: only the package's own can be found
    os.makedirs(elsewhere)
    notes = []

    # 1. The window, under Xvfb, for a screenshot.
    shot = os.path.join(out, f"{APP}-{version}-linux-x64.png")
    if os.path.exists(shot):
        os.remove(shot)
    window = [game, "--data-dir", os.path.join(tmp, "data-window"), "--log", "--screenshot", shot, "--exit-after", "5"]
    if not os.environ.get("DISPLAY"):
        if not shutil.which("xvfb-run"):
            c.fail("no DISPLAY and no xvfb-run for the window run (apt-get install xvfb)")
            return notes
        window = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"] + window
    rc, text = run(window, elsewhere, timeout=180)
    import check_png  # tools/smoke: decodes the PNG and counts its colours
    if rc != 0 or not os.path.exists(shot):
        c.fail(f"the window run failed (exit {rc}): {text.strip()[-400:]}")
    else:
        width, height, bpp, rows = check_png.read_png(shot)
        colours = {row[x:x + 3] for row in rows[::4] for x in range(0, width * bpp, bpp * 4)}
        if len(colours) < 16:
            c.fail(f"the screenshot is not a real picture ({len(colours)} colours)")
        notes.append(f"screenshot {shot} ({width}x{height}, {len(colours)} colours sampled)")

    # 2. Saves go to $XDG_DATA_HOME/TileOrchard when no --data-dir is given.
    xdg = os.path.join(tmp, "xdg")
    rc, text = run([game, "--headless", "--exit-after", "1"], elsewhere, {"XDG_DATA_HOME": xdg, "HOME": os.path.join(tmp, "home")})
    saved = os.path.join(xdg, APP)
    if rc != 0 or not os.path.isdir(saved) or not os.listdir(saved):
        c.fail(f"a run without --data-dir kept nothing in $XDG_DATA_HOME/TileOrchard (exit {rc}): {text.strip()[-300:]}")
    else:
        notes.append(f"saves in $XDG_DATA_HOME/TileOrchard ({', '.join(sorted(os.listdir(saved)))})")

    # 2b. install.sh puts the menu entry (pointing at this folder's executable) and the icons under
    #     $XDG_DATA_HOME, and --uninstall takes them out again; both desktop files pass the desktop's own
    #     validator where it is installed (desktop-file-utils).
    installed = os.path.join(tmp, "xdg-install")
    entry = os.path.join(installed, "applications", "tileorchard.desktop")
    icon = os.path.join(installed, "icons", "hicolor", "256x256", "apps", "tileorchard.png")
    rc, text = run(["sh", os.path.join(folder, "install.sh")], elsewhere, {"XDG_DATA_HOME": installed})
    if rc != 0 or not os.path.exists(entry) or not os.path.exists(icon):
        c.fail(f"install.sh did not install the menu entry and icons (exit {rc}): {text.strip()[-300:]}")
    else:
        with open(entry) as f:
            if f'Exec="{game}"' not in f.read():
                c.fail(f"the installed menu entry does not start {game}")
        if shutil.which("desktop-file-validate"):
            for desktop in (os.path.join(folder, "tileorchard.desktop"), entry):
                rc, text = run(["desktop-file-validate", desktop], elsewhere)
                if rc != 0 or text.strip():
                    c.fail(f"desktop-file-validate {desktop}: {text.strip()}")
        run(["sh", os.path.join(folder, "install.sh"), "--uninstall"], elsewhere, {"XDG_DATA_HOME": installed})
        if os.path.exists(entry) or os.path.exists(icon):
            c.fail("install.sh --uninstall left the menu entry or the icons behind")
        else:
            notes.append("install.sh installs the menu entry and icons and --uninstall removes them"
                         + (" (desktop-file-validate passes)" if shutil.which("desktop-file-validate") else ""))

    # 3. The same code from inside the other layouts: beside TileOrchard.exe, and in each bundle's Contents/MacOS.
    natives = [n for n in os.listdir(folder) if n == APP or ".so" in n]
    for rid in ("win-x64", "osx-arm64", "osx-x64"):
        if rid not in packages:
            continue
        dest = os.path.join(tmp, rid)
        unpack(packages[rid], dest)
        exe_dir = (os.path.join(dest, f"{APP}-{version}-{rid}") if rid.startswith("win")
                   else os.path.join(dest, f"{APP}.app", "Contents", "MacOS"))
        for n in natives:
            shutil.copy2(os.path.join(folder, n), os.path.join(exe_dir, n))
        probe = [os.path.join(exe_dir, APP), "--headless", "--exit-after", "1", "--data-dir", os.path.join(tmp, "data-" + rid)]
        rc, text = run(probe, elsewhere)
        where = "next to TileOrchard.exe" if rid.startswith("win") else "in Contents/Resources"
        if rc != 0:
            c.fail(f"the game did not find {rid}'s assets {where} (exit {rc}): {text.strip()[-300:]}")
            continue
        # Without those assets the same run must fail: they were the ones it used.
        assets = (os.path.join(exe_dir, "assets") if rid.startswith("win")
                  else os.path.join(dest, f"{APP}.app", "Contents", "Resources", "assets"))
        os.rename(assets, assets + "-hidden")
        rc_without, _ = run(probe, elsewhere)
        if rc_without == 0:
            c.fail(f"{rid}: the run also passed without the assets {where}: it read assets from elsewhere")
            continue
        notes.append(f"{rid} layout: assets found {where}")
    return notes


CHECKS = {"win-x64": check_windows, "osx-arm64": check_macos, "osx-x64": check_macos, "linux-x64": check_linux}


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip().splitlines()[2])
        return 2
    out = os.path.abspath(argv[1])
    rids = argv[2:] or RIDS
    version = repo_version()
    assets = repo_assets()
    failed = 0
    packages = {}
    for rid in rids:
        name = f"{APP}-{version}-{rid}" + (".tar.gz" if rid.startswith("linux") else ".zip")
        path = os.path.join(out, name)
        if not os.path.exists(path):
            print(f"check: {rid}: FAILED: {name} is not in {out}")
            failed += 1
            continue
        packages[rid] = path
        try:
            pkg = Package(path)
            c, summary = (check_macos(pkg, version, assets, rid) if rid.startswith("osx") else CHECKS[rid](pkg, version, assets))
        except (OSError, zipfile.BadZipFile, tarfile.TarError, FormatError, ValueError) as e:
            print(f"check: {rid}: FAILED: {name} cannot be read: {e}")
            failed += 1
            continue
        size = f"{os.path.getsize(path) / 1048576:.1f} MiB"
        if c.faults:
            failed += 1
            print(f"check: {rid}: FAILED: {name} ({size})")
            for f in c.faults:
                print(f"check:   {f}")
        else:
            print(f"check: {rid}: ok: {name} ({size}; {summary})")
    runs_ok = None
    if "linux-x64" in packages:
        c = Checker("runs")
        with tempfile.TemporaryDirectory(prefix="tileorchard-check-") as tmp:
            notes = runs(c, out, version, packages, tmp)
        for n in notes:
            print(f"check: run: {n}")
        for f in c.faults:
            print(f"check: run: FAILED: {f}")
        runs_ok = not c.faults
    ok = failed == 0 and runs_ok is not False
    ran = "" if runs_ok is None else f", runs {'ok' if runs_ok else 'FAILED'}"
    print(f"check: {'passed' if ok else 'FAILED'} ({len(rids) - failed} of {len(rids)} packages ok{ran})")
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv))
