#!/bin/sh
# Takes a screenshot of the running game without a desktop, e.g.:
#   host/screenshot.sh out/demo.png 60            the demo scene after 60 frames
#   host/screenshot.sh out/gallery.png 90 --gallery
# Needs: apt-get install -y --no-install-recommends libicu72 xvfb xauth fonts-dejavu-core
set -e
out=${1:-out/screenshot.png}
frames=${2:-60}
[ $# -gt 0 ] && shift
[ $# -gt 0 ] && shift
cd "$(dirname "$0")/.."
exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project host -- --screenshot "$out" --frames "$frames" "$@"
