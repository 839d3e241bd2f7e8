#!/usr/bin/env bash
# Makes sure what the tests need is there: a running MariaDB server with a test account, and the tools of the window
# tests (a virtual X server with Mesa, xdotool for input, ImageMagick for screenshots).
# Installs missing Debian packages when we are root (apt-get update once, before the first install); starts MariaDB
# when it is not running.
# Prints the environment the tests read (eval "$(scripts/prepare-test-env.sh)").
set -euo pipefail

log() { echo "prepare: $*" >&2; }

DB_USER=${CORVAINE_TEST_MYSQL_USER:-corvaine_test}
DB_PASS=${CORVAINE_TEST_MYSQL_PASSWORD:-corvaine-test-password}
DB_HOST=${CORVAINE_TEST_MYSQL_HOST:-127.0.0.1}
DB_PORT=${CORVAINE_TEST_MYSQL_PORT:-3306}

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; elif command -v sudo >/dev/null; then sudo "$@"; else return 1; fi; }

apt_updated=
apt_install() {
  export DEBIAN_FRONTEND=noninteractive
  if [ -z "$apt_updated" ]; then
    as_root apt-get update -qq >&2 || true
    apt_updated=1
  fi
  as_root apt-get install -y -qq "$@" >&2
}

if ! command -v mariadbd >/dev/null 2>&1 && ! [ -x /usr/sbin/mariadbd ]; then
  log "installing mariadb-server"
  apt_install mariadb-server mariadb-client
fi

# Installs those of the packages that are missing.
apt_install_missing() {
  local missing=()
  for package in "$@"; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    log "installing ${missing[*]}"
    apt_install "${missing[@]}"
  fi
}

# The cluster tests: scripts/galera.sh (started by the tests themselves) runs three Galera nodes, state transfer by rsync.
apt_install_missing galera-4 rsync

# The window tests: Xvfb (with xauth), Mesa's software OpenGL, xdotool, ImageMagick's import, xwininfo.
apt_install_missing xvfb xauth libgl1-mesa-dri xdotool imagemagick x11-utils

db_up() { as_root mariadb-admin --protocol=socket ping >/dev/null 2>&1; }

# Every test server holds a writing connection and four for reads, and the tests run side by side: the default of
# 151 connections is too few. Kept in a file of its own so that it holds across the restarts some tests make.
if [ -d /etc/mysql/mariadb.conf.d ] && ! [ -f /etc/mysql/mariadb.conf.d/60-corvaine-test.cnf ]; then
  as_root sh -c 'printf "[mysqld]\nmax_connections = 1000\n" > /etc/mysql/mariadb.conf.d/60-corvaine-test.cnf'
fi

if ! db_up; then
  log "starting mariadb"
  as_root mkdir -p /run/mysqld
  as_root chown mysql:mysql /run/mysqld 2>/dev/null || true
  if ! as_root service mariadb start >&2 2>&1; then
    as_root sh -c 'nohup /usr/sbin/mariadbd --user=mysql >/tmp/corvaine-mariadb.log 2>&1 &'
  fi
  for _ in $(seq 1 60); do db_up && break; sleep 1; done
  db_up || { log "mariadb did not start"; exit 1; }
fi

as_root mariadb --protocol=socket -e "SET GLOBAL max_connections = 1000" >&2

as_root mariadb --protocol=socket -e "
  CREATE USER IF NOT EXISTS '${DB_USER}'@'localhost' IDENTIFIED BY '${DB_PASS}';
  CREATE USER IF NOT EXISTS '${DB_USER}'@'127.0.0.1' IDENTIFIED BY '${DB_PASS}';
  GRANT ALL PRIVILEGES ON \`corvaine\_test%\`.* TO '${DB_USER}'@'localhost';
  GRANT ALL PRIVILEGES ON \`corvaine\_test%\`.* TO '${DB_USER}'@'127.0.0.1';
  FLUSH PRIVILEGES;" >&2

echo "export CORVAINE_TEST_MYSQL_HOST=${DB_HOST}"
echo "export CORVAINE_TEST_MYSQL_PORT=${DB_PORT}"
echo "export CORVAINE_TEST_MYSQL_USER=${DB_USER}"
echo "export CORVAINE_TEST_MYSQL_PASSWORD=${DB_PASS}"
