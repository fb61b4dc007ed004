#!/bin/sh
# Builds the packages a player installs: a self-contained Linux folder and .tar.gz, and a Windows
# folder and .zip, each with the assets beside the program. Everything goes to out/package.
#
#   tools/package.sh            both
#   tools/package.sh linux      only Linux (or: windows)
set -eu

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/out/package"
targets=${1:-all}

publish() { # rid folder [extra publish options]
    rid=$1
    dest=$2
    shift 2
    rm -rf "$dest"
    # compiled ahead (ReadyToRun): the first board's scene is built without stopping to compile
    # its code, which on a cold start is about half of that frame
    dotnet publish "$root/src/Zonkle.Desktop" -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:DebugType=None -p:DebugSymbols=false -o "$dest" -v q -nologo "$@"
    cp -R "$root/assets" "$dest/assets"
    cp "$root/README.md" "$dest/README.md"
}

linux() {
    name=zonkle-linux-x64
    dir="$out/$name"
    echo "Linux package: $dir"
    # no ICU needed on the player's system: the game formats everything culture-free anyway
    publish linux-x64 "$dir" -p:InvariantGlobalization=true
    cp "$root/assets/icon/zonkle.svg" "$dir/zonkle.svg"
    cp "$root/assets/icon/zonkle-256.png" "$dir/zonkle.png"

    cat > "$dir/zonkle" <<'EOF'
#!/bin/sh
# starts the game from wherever this folder was unpacked
here=$(dirname "$(readlink -f "$0")")
exec "$here/Zonkle.Desktop" "$@"
EOF
    chmod +x "$dir/zonkle" "$dir/Zonkle.Desktop"

    # the entry as shipped; install.sh writes the installed one with this folder's path in Exec
    cat > "$dir/zonkle.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Version=1.0
Name=Zonkle
GenericName=Puzzle game
Comment=Find the hidden figure among the pieces and smash it for gems
Exec=zonkle
Icon=zonkle
Terminal=false
Categories=Game;LogicGame;
Keywords=puzzle;figure;casual;
StartupWMClass=Zonkle
StartupNotify=true
EOF

    cat > "$dir/install.sh" <<'EOF'
#!/bin/sh
# Adds Zonkle to the desktop's menu for this user (the game stays in this folder).
#   ./install.sh           install or update
#   ./install.sh --remove  take the menu entry and icons away again (progress is kept)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/zonkle.desktop" "$icons/256x256/apps/zonkle.png" "$icons/scalable/apps/zonkle.svg"
    echo "Zonkle is off the menu. Your progress stays in $data/zonkle."
    exit 0
fi

mkdir -p "$apps" "$icons/256x256/apps" "$icons/scalable/apps"
cp "$here/zonkle.png" "$icons/256x256/apps/zonkle.png"
cp "$here/zonkle.svg" "$icons/scalable/apps/zonkle.svg"

# Exec takes the path quoted as the entry format asks: \ " ` $ escaped inside double quotes, then
# every \ doubled once more for the string, and % doubled; the path goes through sed as data only
exec_path=$(printf '%s' "$here/zonkle" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry="$apps/zonkle.desktop"
grep -v '^Exec=' "$here/zonkle.desktop" > "$entry.tmp"
printf 'Exec="%s"\n' "$exec_path" >> "$entry.tmp"
mv "$entry.tmp" "$entry"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Zonkle is on the menu (Games). Or start it here: $here/zonkle"
EOF
    chmod +x "$dir/install.sh"

    if command -v desktop-file-validate >/dev/null 2>&1; then
        desktop-file-validate "$dir/zonkle.desktop"
    else
        echo "note: desktop-file-validate is not installed; the entry was not checked" >&2
    fi
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    echo "  $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
}

windows() {
    name=zonkle-win-x64
    dir="$out/$name"
    echo "Windows package: $dir"
    # the exe's own icon: an .ico holding the 256 px PNG as it is (Windows Vista and later read that)
    ico="$out/zonkle.ico"
    icon_arg=
    if python3 - "$root/assets/icon/zonkle-256.png" "$ico" <<'EOF'
import struct, sys
png = open(sys.argv[1], "rb").read()
open(sys.argv[2], "wb").write(struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 22) + png)
EOF
    then icon_arg="-p:ApplicationIcon=$ico"
    else echo "note: no python3, the exe keeps the default icon" >&2
    fi
    publish win-x64 "$dir" $icon_arg
    cp "$root/assets/icon/zonkle-256.png" "$dir/zonkle.png"
    printf '@echo off\r\nstart "" "%%~dp0Zonkle.Desktop.exe" %%*\r\n' > "$dir/Zonkle.cmd"
    rm -f "$out/$name.zip"
    if command -v zip >/dev/null 2>&1; then
        (cd "$out" && zip -qr "$name.zip" "$name")
    else
        python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", sys.argv[2], sys.argv[3])' "$out/$name" "$out" "$name"
    fi
    echo "  $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
}

mkdir -p "$out"
case "$targets" in
    all) linux; windows ;;
    linux) linux ;;
    windows) windows ;;
    *) echo "usage: tools/package.sh [linux|windows]" >&2; exit 2 ;;
esac
