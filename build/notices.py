import sys; print("notices")
