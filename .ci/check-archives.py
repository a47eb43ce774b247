#!/usr/bin/env python3
"""Checks the release archives that CI builds but cannot run: the Windows program is a GUI
program (no console) with its icon and version resource and raylib inside; each macOS bundle has
its Info.plist, its icon and a Mach-O executable for its CPU with raylib inside.
Usage: check-archives.py DIST VERSION"""
import plistlib, struct, sys, tarfile, zipfile

dist, version = sys.argv[1], sys.argv[2]
problems = []


def check(ok, what):
    if not ok:
        problems.append(what)


def windows(path):
    name = f"tambrix-{version}-win-x64"
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        for f in ("Tambrix.exe", "LICENSE", "THIRD-PARTY-NOTICES.txt", "HOW-TO-START.txt"):
            check(f"{name}/{f}" in names, f"{path}: no {f}")
        exe = z.read(f"{name}/Tambrix.exe")
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    check(exe[pe:pe + 4] == b"PE\0\0", f"{path}: Tambrix.exe is not a PE file")
    subsystem = struct.unpack_from("<H", exe, pe + 24 + 68)[0]
    check(subsystem == 2, f"{path}: Tambrix.exe subsystem {subsystem}, not 2 (Windows GUI)")
    sections, optional = struct.unpack_from("<H", exe, pe + 6)[0], struct.unpack_from("<H", exe, pe + 20)[0]
    types = []
    for i in range(sections):
        s = pe + 24 + optional + 40 * i
        if exe[s:s + 8].rstrip(b"\0") == b".rsrc":
            raw = struct.unpack_from("<I", exe, s + 20)[0]
            named, ids = struct.unpack_from("<HH", exe, raw + 12)
            types = [struct.unpack_from("<I", exe, raw + 16 + 8 * k)[0] for k in range(named + ids)]
    # 3 icon, 14 icon group, 16 version
    for kind, label in ((3, "icon"), (14, "icon group"), (16, "version")):
        check(kind in types, f"{path}: Tambrix.exe has no {label} resource (types {types})")
    check("Tambrix".encode("utf-16-le") in exe and version.encode("utf-16-le") in exe, f"{path}: the version resource does not name Tambrix {version}")
    check(b"raylib.dll" in exe, f"{path}: raylib.dll is not inside Tambrix.exe")


def macos(path, rid):
    name = f"tambrix-{version}-{rid}"
    app = f"{name}/Tambrix.app/Contents"
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        for f in (f"{app}/Info.plist", f"{app}/MacOS/Tambrix", f"{app}/Resources/Tambrix.icns", f"{name}/LICENSE", f"{name}/THIRD-PARTY-NOTICES.txt"):
            check(f in names, f"{path}: no {f}")
        plist = plistlib.loads(z.read(f"{app}/Info.plist"))
        icns = z.read(f"{app}/Resources/Tambrix.icns")
        exe = z.read(f"{app}/MacOS/Tambrix")
        mode = z.getinfo(f"{app}/MacOS/Tambrix").external_attr >> 16
    check(plist.get("CFBundleExecutable") == "Tambrix" and plist.get("CFBundleIconFile") == "Tambrix", f"{path}: Info.plist names another executable or icon")
    check(plist.get("CFBundleShortVersionString") == version, f"{path}: Info.plist version {plist.get('CFBundleShortVersionString')}")
    check(icns[:4] == b"icns" and struct.unpack(">I", icns[4:8])[0] == len(icns), f"{path}: Tambrix.icns is not an icon file")
    check(mode & 0o111 != 0, f"{path}: the executable has lost its executable bit")
    magic, cpu = struct.unpack_from("<II", exe, 0)
    wanted = {"osx-arm64": 0x0100000C, "osx-x64": 0x01000007}[rid]
    check(magic == 0xFEEDFACF and cpu == wanted, f"{path}: not a 64-bit Mach-O executable for {rid}")
    check(b"libraylib.dylib" in exe, f"{path}: libraylib.dylib is not inside the executable")


def linux(path):
    name = f"tambrix-{version}-linux-x64"
    with tarfile.open(path) as t:
        names = set(t.getnames())
        for f in ("Tambrix", "LICENSE", "THIRD-PARTY-NOTICES.txt", "HOW-TO-START.txt", "tambrix.desktop", "tambrix.png"):
            check(f"{name}/{f}" in names, f"{path}: no {f}")
        desktop = t.extractfile(f"{name}/tambrix.desktop").read().decode()
        check("StartupWMClass=Tambrix" in desktop.splitlines(), f"{path}: tambrix.desktop has no StartupWMClass=Tambrix")
        size = t.getmember(f"{name}/Tambrix").size
    print(f"linux-x64: the program is {size / 1e6:.1f} MB unpacked")


linux(f"{dist}/tambrix-{version}-linux-x64.tar.gz")
windows(f"{dist}/tambrix-{version}-win-x64.zip")
for rid in ("osx-arm64", "osx-x64"):
    macos(f"{dist}/tambrix-{version}-{rid}.zip", rid)
if problems:
    sys.exit("release archives:\n  " + "\n  ".join(problems))
print("release archives: Windows GUI program with icon, version and raylib; macOS bundles with Info.plist, icon and raylib")
