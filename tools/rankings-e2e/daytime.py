# A daytime server (RFC 867) on loopback, in the layout of the national time services: MJD, date, time.
import socket, datetime, sys
port = int(sys.argv[1])
s = socket.socket(); s.setsockopt(socket.SOL_SOCKET, socket.SO_REUSEADDR, 1)
s.bind(("127.0.0.1", port)); s.listen(8)
while True:
    c, _ = s.accept()
    now = datetime.datetime.now(datetime.timezone.utc)
    mjd = (now.date() - datetime.date(1858, 11, 17)).days
    c.sendall(f"\n{mjd:05d} {now:%y-%m-%d %H:%M:%S} 00 0 0  50.0 UTC(NIST) * \n".encode())
    print("answered", now, flush=True)
    c.close()
