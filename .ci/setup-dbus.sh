#!/usr/bin/env bash
# The desktop-notification tests start a D-Bus message bus of their own with dbus-daemon, from Debian's dbus
# package; nothing is started here. Idempotent: installs only what is missing.
set -euo pipefail

if ! command -v dbus-daemon >/dev/null 2>&1; then
  apt-get update -q
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q dbus
fi
