#!/usr/bin/env bash
# Installs what the desktop tests need from the distribution: the fonts the text layer shapes with (the
# release archives bundle them from here), HarfBuzz's command-line shaper the shaping test compares
# against, what Raylib needs to open a window (and try a sound device) under Xvfb, and what the release
# check packs and unpacks the archives and checks the desktop entry with. Idempotent: does nothing when everything is present, and
# refreshes the package lists only when something is missing.
set -euo pipefail

packages=(
    fontconfig
    fonts-noto-core
    fonts-ipafont-gothic
    libharfbuzz-bin
    xvfb
    xauth
    libgl1
    libglx-mesa0
    libgl1-mesa-dri
    libegl1
    libx11-6
    libxrandr2
    libxinerama1
    libxcursor1
    libxi6
    libxext6
    zip
    unzip
    desktop-file-utils
)

installed() {
    dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'
}

missing=()
for package in "${packages[@]}"; do
    if ! installed "$package"; then
        missing+=("$package")
    fi
done

# The ALSA library was renamed in newer Debian releases; either name satisfies Raylib's sound backend.
if ! installed libasound2 && ! installed libasound2t64; then
    missing+=(alsa-lib)
fi

if [ "${#missing[@]}" -eq 0 ]; then
    echo "install-test-deps: everything present"
    exit 0
fi

if [ "$(id -u)" -ne 0 ]; then
    echo "install-test-deps: missing ${missing[*]}; run this script as root (it uses apt-get)" >&2
    exit 1
fi

export DEBIAN_FRONTEND=noninteractive
echo "install-test-deps: installing ${missing[*]}"
apt-get update -qq

to_install=()
for package in "${missing[@]}"; do
    if [ "$package" = alsa-lib ]; then
        if apt-cache show libasound2t64 >/dev/null 2>&1; then
            to_install+=(libasound2t64)
        else
            to_install+=(libasound2)
        fi
    else
        to_install+=("$package")
    fi
done

apt-get install -y -qq --no-install-recommends "${to_install[@]}"

# A font installed just now is found by file path, but keep fontconfig's cache current for Skia too.
if command -v fc-cache >/dev/null 2>&1; then
    fc-cache -f >/dev/null 2>&1 || true
fi

for tool in hb-shape xvfb-run zip unzip desktop-file-validate; do
    if ! command -v "$tool" >/dev/null 2>&1; then
        echo "install-test-deps: $tool still missing after install" >&2
        exit 1
    fi
done
echo "install-test-deps: done"
