#!/usr/bin/env python3
"""Lays one published copy of the game out as its platform's download and packs it.

    python3 tools/package/package.py RID PUBLISH_DIR OUT_DIR VERSION

win-x64     TileOrchard-VERSION-win-x64.zip     a folder with TileOrchard.exe, its libraries and assets/
osx-arm64   TileOrchard-VERSION-osx-arm64.zip   TileOrchard.app: the executable and libraries in Contents/MacOS,
osx-x64     TileOrchard-VERSION-osx-x64.zip     assets/ and the .icns in Contents/Resources, Info.plist
linux-x64   TileOrchard-VERSION-linux-x64.tar.gz a folder with the executable, libraries, assets/, a .desktop
                                                 file, the hicolor PNG icon set, install.sh and INSTALL.txt
Standard library only. The archives keep the executables' permission bits; every entry gets one fixed time,
so the same published files give the same archive."""
import gzip
import os
import plistlib
import shutil
import stat
import sys
import tarfile
import tempfile
import zipfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import formats  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
ICONS = os.path.join(HERE, "icons")
APP = "TileOrchard"
BUNDLE_ID = "org.tileorchard.TileOrchard"
LINUX_ICON_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
# 1980-01-01 is the earliest time a zip can hold; tar takes the same, for one rule.
FIXED_TIME = (1980, 1, 1, 0, 0, 0)
FIXED_EPOCH = 315532800
# Published files that only a developer's debugger reads: the NativeAOT executable's separate symbols, and
# (in the NativeAOT build, which runs no assembly) the assemblies' symbol files.
DROP = (".dbg",)
DROP_NATIVE = DROP + (".pdb",)


def package_name(version, rid):
    return f"{APP}-{version}-{rid}"


def archive_name(version, rid):
    return package_name(version, rid) + (".tar.gz" if rid.startswith("linux") else ".zip")


def copy_published(src, dst, skip_assets=False, drop=DROP):
    for name in sorted(os.listdir(src)):
        if name.endswith(drop) or (skip_assets and name == "assets"):
            continue
        s, d = os.path.join(src, name), os.path.join(dst, name)
        if os.path.isdir(s):
            shutil.copytree(s, d)
        else:
            shutil.copy2(s, d)


def make_executable(path):
    os.chmod(path, os.stat(path).st_mode | stat.S_IXUSR | stat.S_IXGRP | stat.S_IXOTH)


def info_plist(version, minimum_macos):
    return {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": APP,
        "CFBundleExecutable": APP,
        "CFBundleIconFile": f"{APP}.icns",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": APP,
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        "LSMinimumSystemVersion": minimum_macos,
        # Retina screens get the full pixel count, so the portrait window is as sharp as its art.
        "NSHighResolutionCapable": True,
        # A game of flat 2D art: the integrated GPU is enough, and a laptop keeps its battery.
        "NSSupportsAutomaticGraphicsSwitching": True,
        # Full screen on a notched display uses the whole screen; the game's own letterbox fits the tall board.
        "NSPrefersDisplaySafeAreaCompatibilityMode": False,
        "NSHumanReadableCopyright": "TileOrchard",
        "NSPrincipalClass": "NSApplication",
    }


def lay_out_macos(publish, root, version, rid):
    contents = os.path.join(root, f"{APP}.app", "Contents")
    macos, resources = os.path.join(contents, "MacOS"), os.path.join(contents, "Resources")
    os.makedirs(macos)
    os.makedirs(resources)
    copy_published(publish, macos, skip_assets=True)
    shutil.copytree(os.path.join(publish, "assets"), os.path.join(resources, "assets"))
    shutil.copy2(os.path.join(ICONS, f"{APP}.icns"), os.path.join(resources, f"{APP}.icns"))
    make_executable(os.path.join(macos, APP))
    # The oldest macOS the bundle runs on is the newest that any of its native files asks for.
    arch = formats.MACHO_ARCH_BY_RID[rid]
    minimum = max((formats.macho_min_os(os.path.join(macos, n), arch) for n in os.listdir(macos)
                   if formats.is_macho_file(os.path.join(macos, n))), key=formats.version_key)
    with open(os.path.join(contents, "Info.plist"), "wb") as f:
        plistlib.dump(info_plist(version, minimum), f)
    with open(os.path.join(contents, "PkgInfo"), "w") as f:
        f.write("APPL????")


DESKTOP_ENTRY = """[Desktop Entry]
Type=Application
Version=1.4
Name=TileOrchard
GenericName=Tile-matching puzzle
Comment=Match three fruit tiles of a kind before the bar fills up
Exec={exec}
Icon=tileorchard
Terminal=false
Categories=Game;LogicGame;
Keywords=puzzle;tiles;match;fruit;
StartupWMClass=TileOrchard
"""

INSTALL_NOTE = """TileOrchard {version} for Linux (x86-64)
==========================================

Play without installing: unpack the archive anywhere and run ./TileOrchard in its folder
(or double-click TileOrchard in a file manager). Everything it needs is in the folder: SDL2,
OpenAL and SQLite come along, and no .NET runtime is needed. It needs a graphical desktop
(X11, or Wayland with XWayland), OpenGL (Mesa or your GPU's driver) and glibc {glibc} or newer.

Put it in the menu: run ./install.sh from the unpacked folder. It copies the icons into
~/.local/share/icons/hicolor and a tileorchard.desktop file, pointing at this folder's
TileOrchard, into ~/.local/share/applications (both under $XDG_DATA_HOME when that is set).
Move the folder first if you want it elsewhere; ./install.sh --uninstall takes both out again.

Your progress, the log (with --log) and crash reports are kept in
$XDG_DATA_HOME/TileOrchard, or ~/.local/share/TileOrchard when XDG_DATA_HOME is not set.
Deleting the game's folder leaves them there; --data-dir DIR keeps them elsewhere.
"""


def lay_out_linux(publish, root, version, rid):
    top = os.path.join(root, package_name(version, rid))
    os.makedirs(top)
    copy_published(publish, top, drop=DROP_NATIVE)
    make_executable(os.path.join(top, APP))
    for size in LINUX_ICON_SIZES:
        d = os.path.join(top, "icons", "hicolor", f"{size}x{size}", "apps")
        os.makedirs(d)
        shutil.copy2(os.path.join(ICONS, "png", f"tileorchard-{size}.png"), os.path.join(d, "tileorchard.png"))
    with open(os.path.join(top, "tileorchard.desktop"), "w") as f:
        f.write(DESKTOP_ENTRY.format(exec=APP))
    # The oldest glibc it runs on is the newest that the executable or a library beside it asks for.
    glibc = max((formats.elf_needed_glibc(os.path.join(top, n)) for n in os.listdir(top) if n == APP or ".so" in n),
                key=formats.version_key)
    with open(os.path.join(top, "INSTALL.txt"), "w") as f:
        f.write(INSTALL_NOTE.format(version=version, glibc=glibc))
    shutil.copy2(os.path.join(HERE, "install.sh"), os.path.join(top, "install.sh"))
    make_executable(os.path.join(top, "install.sh"))


def lay_out_windows(publish, root, version, rid):
    top = os.path.join(root, package_name(version, rid))
    os.makedirs(top)
    copy_published(publish, top)


def entries(root):
    """Every file and folder under root, folders before their contents, in a fixed order."""
    for dirpath, dirnames, filenames in os.walk(root):
        dirnames.sort()
        for name in dirnames + sorted(filenames):
            full = os.path.join(dirpath, name)
            yield full, os.path.relpath(full, root).replace(os.sep, "/")


def write_zip(root, path):
    with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for full, rel in entries(root):
            mode = os.stat(full).st_mode
            if os.path.isdir(full):
                info = zipfile.ZipInfo(rel + "/", FIXED_TIME)
                info.external_attr = ((stat.S_IFDIR | 0o755) << 16) | 0x10
                z.writestr(info, b"")
                continue
            info = zipfile.ZipInfo(rel, FIXED_TIME)
            info.create_system = 3  # Unix, so unzip and the Finder keep the permission bits
            info.external_attr = (stat.S_IFREG | (0o755 if mode & stat.S_IXUSR else 0o644)) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(full, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)


def write_tar(root, path):
    def normalise(t):
        t.uid = t.gid = 0
        t.uname = t.gname = ""
        t.mtime = FIXED_EPOCH
        t.mode = 0o755 if (t.isdir() or t.mode & stat.S_IXUSR) else 0o644
        return t
    with open(path, "wb") as raw, gzip.GzipFile(fileobj=raw, mode="wb", compresslevel=9, mtime=FIXED_EPOCH) as gz, \
            tarfile.open(fileobj=gz, mode="w", format=tarfile.PAX_FORMAT) as t:
        for full, rel in entries(root):
            t.add(full, arcname=rel, recursive=False, filter=normalise)


LAYOUTS = {"win-x64": lay_out_windows, "osx-arm64": lay_out_macos, "osx-x64": lay_out_macos, "linux-x64": lay_out_linux}


def main(argv):
    if len(argv) != 5 or argv[1] not in LAYOUTS:
        print(__doc__.strip().splitlines()[2], file=sys.stderr)
        return 2
    rid, publish, out, version = argv[1], argv[2], argv[3], argv[4]
    os.makedirs(out, exist_ok=True)
    with tempfile.TemporaryDirectory(prefix=f"tileorchard-{rid}-") as root:
        LAYOUTS[rid](publish, root, version, rid)
        target = os.path.join(out, archive_name(version, rid))
        (write_tar if target.endswith(".tar.gz") else write_zip)(root, target)
    print(f"package: {target} ({os.path.getsize(target) / 1048576:.1f} MiB)")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
