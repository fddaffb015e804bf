#!/usr/bin/env bash
# Makes every package into dist/ (or only the ones named: linux-x64 win-x64 osx-arm64 osx-x64):
#   Splinerush-VERSION-linux-x64.tar.gz   NativeAOT build, menu entry, icons, AppStream file, install.sh
#   Splinerush-VERSION-win-x64.zip        self-contained, ReadyToRun, no console window
#   Splinerush-VERSION-macos-arm64.zip    Splinerush.app, self-contained, ReadyToRun (and -macos-x64.zip)
# Needs the .NET SDK; the Linux build also needs clang and zlib (Debian: apt-get install clang zlib1g-dev).
# The Windows and macOS runtimes restore from NuGet. Signing and notarising are not done here (see README).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n1)
[ -n "$version" ] || { echo "make-packages: no <Version> in Directory.Build.props" >&2; exit 1; }
released=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
dist="$root/dist"
work="$dist/.work"
mkdir -p "$dist"
rm -rf "$work"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

publish() { # rid folder extra-properties...
    local rid=$1 out=$2; shift 2
    echo "== $rid"
    dotnet publish src/Desktop -c Release -r "$rid" -o "$out" -p:DebugType=none -p:DebugSymbols=false "$@"
    rm -f "$out"/*.dbg "$out"/*.pdb
}

licences() { # folder
    cp LICENSE "$1/"
    mkdir -p "$1/licenses"
    cp assets/fonts/LICENSE-*.txt "$1/licenses/"
}

readme() { # template target arch
    sed -e "s|@VERSION@|$version|g" -e "s|@ARCH@|${3:-}|g" "$1" > "$2"
}

zip_folder() { # parent name archive
    rm -f "$3"
    (cd "$1" && zip -qry "$3" "$2")
}

linux() {
    command -v clang >/dev/null || { echo "make-packages: the Linux build needs clang and zlib (apt-get install clang zlib1g-dev)" >&2; exit 1; }
    local name="Splinerush-$version-linux-x64" pkg="$work/Splinerush-$version-linux-x64"
    publish linux-x64 "$pkg" -p:PublishAot=true
    cp packaging/linux/splinerush packaging/linux/install.sh packaging/linux/uninstall.sh "$pkg/"
    readme packaging/linux/README.txt "$pkg/README.txt"
    licences "$pkg"
    mkdir -p "$pkg/share/applications" "$pkg/share/metainfo" "$pkg/share/icons/hicolor/scalable/apps"
    cp packaging/linux/splinerush.desktop "$pkg/share/applications/"
    sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$released|" packaging/linux/io.github.splinerush.Splinerush.metainfo.xml \
        > "$pkg/share/metainfo/io.github.splinerush.Splinerush.metainfo.xml"
    for s in 16 22 24 32 48 64 128 256 512; do
        mkdir -p "$pkg/share/icons/hicolor/${s}x${s}/apps"
        cp "packaging/icons/splinerush-$s.png" "$pkg/share/icons/hicolor/${s}x${s}/apps/splinerush.png"
    done
    cp packaging/splinerush.svg "$pkg/share/icons/hicolor/scalable/apps/splinerush.svg"
    tar -C "$work" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"
}

windows() {
    local name="Splinerush-$version-win-x64" pkg="$work/Splinerush-$version-win-x64"
    publish win-x64 "$pkg" --self-contained -p:PublishReadyToRun=true
    readme packaging/windows-README.txt "$pkg/README.txt"
    sed -i 's/$/\r/' "$pkg/README.txt"
    licences "$pkg"
    zip_folder "$work" "$name" "$dist/$name.zip"
}

macos() { # rid arch
    local rid=$1 arch=$2 name="Splinerush-$version-macos-$2"
    local pkg="$work/$name" app="$work/$name/Splinerush.app"
    publish "$rid" "$app/Contents/MacOS" --self-contained -p:PublishReadyToRun=true -p:UseAppHost=true
    mkdir -p "$app/Contents/Resources"
    sed "s|@VERSION@|$version|g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
    printf 'APPL????' > "$app/Contents/PkgInfo"
    cp packaging/icons/splinerush.icns "$app/Contents/Resources/splinerush.icns"
    readme packaging/macos-README.txt "$pkg/README.txt" "$([ "$arch" = arm64 ] && echo 'Apple silicon' || echo Intel)"
    licences "$pkg"
    zip_folder "$work" "$name" "$dist/$name.zip"
}

for t in "${targets[@]}"; do
    case "$t" in
        linux-x64) linux ;;
        win-x64) windows ;;
        osx-arm64) macos osx-arm64 arm64 ;;
        osx-x64) macos osx-x64 x64 ;;
        *) echo "make-packages: unknown package '$t' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
    esac
done
rm -rf "$work"
ls -l "$dist"
