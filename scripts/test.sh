#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need when it is missing (a virtual
# display, Mesa's software OpenGL, fonts, xdotool, PostgreSQL), starts a throwaway PostgreSQL on
# loopback and runs the test projects under a virtual display with silent audio.
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
command -v xvfb-run >/dev/null || missing+=(xvfb xauth)
command -v fc-match >/dev/null || missing+=(fontconfig)
# the rendered desktop test types into the game window as a player would
command -v xdotool >/dev/null || missing+=(xdotool)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || missing+=(postgresql)
for pkg in libgl1-mesa-dri libglx-mesa0 libegl1 fonts-dejavu-core; do
  dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "test: installing ${missing[*]}"
  [ "$(id -u)" = 0 ] || { echo "test: run as root to install ${missing[*]}, or install them yourself" >&2; exit 1; }
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

source scripts/pg-test.sh
pg_test_start
trap pg_test_stop EXIT

export ALSOFT_DRIVERS=null
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Velmora.sln -v quiet -nologo
log=$(mktemp /tmp/velmora-test.XXXXXX)
status=0
xvfb-run -a -s "-screen 0 1280x2000x24" \
  dotnet test Velmora.sln --no-build -v quiet -nologo --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log" \
  || status=$?
# one closing line over every test project
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{ n += $2 } END { print n + 0 }')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{ n += $2 } END { print n + 0 }')
rm -f "$log"
echo "tests: ${passed:-0} passed, ${failed:-0} failed"
exit $status
